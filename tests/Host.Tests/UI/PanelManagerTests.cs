using Host.UI;
using Platform.Engine;

namespace Host.Tests.UI;

public sealed class PanelManagerTests
{
    // The loading view of the packaged sample content stands in for any panel template.
    const string A = "UI/Reservation/View/Loading";

    [Fact]
    public void Opening_a_path_twice_answers_the_same_node_below_the_UI_root()
    {
        using var f = new UIFixture();
        var manager = new PanelManager();

        var first = manager.CreatePanel(A, "One", isScene: false);
        var second = manager.CreatePanel(A, "Two", isScene: true);

        Assert.Same(first, second);
        Assert.Equal("One", first.Name);
        Assert.Same(IMO.UIRoot, first.Parent);
        Assert.True(first.ActiveInHierarchy);
    }

    [Fact]
    public void A_lone_scene_panel_parks_on_close_and_the_next_scene_panel_destroys_it()
    {
        using var f = new UIFixture();
        var manager = new PanelManager();
        var a = manager.CreatePanel(A, "A", isScene: true);

        manager.ClosePanel(A);
        manager.ClosePanel(A);
        f.Host.Step(0.1);
        Assert.True(a.IsAlive);
        Assert.Equal(2, manager.waitDestroyPanel.Count);

        var b = new Node("B");
        manager.AddPanel("B", b, isScene: true);
        f.Host.Step(0.1);

        Assert.False(a.IsAlive);
        Assert.False(manager.panelDic.ContainsKey(A));
        Assert.Empty(manager.waitDestroyPanel);
    }

    [Fact]
    public void With_two_scene_panels_closing_one_destroys_it_at_once()
    {
        using var f = new UIFixture();
        var manager = new PanelManager();
        var a = manager.CreatePanel(A, "A", isScene: true);
        manager.AddPanel("B", new Node("B"), isScene: true);

        manager.ClosePanel(A);
        f.Host.Step(0.1);

        Assert.False(a.IsAlive);
    }

    [Fact]
    public void A_parked_scene_panel_opened_again_is_no_longer_parked()
    {
        using var f = new UIFixture();
        var manager = new PanelManager();
        var a = manager.CreatePanel(A, "A", isScene: true);
        manager.ClosePanel(A);

        Assert.Same(a, manager.CreatePanel(A, "A", isScene: true));
        manager.AddPanel("B", new Node("B"), isScene: true);
        f.Host.Step(0.1);

        Assert.True(a.IsAlive);
    }

    [Fact]
    public void Camera_caches_search_again_after_the_node_is_destroyed_and_OnRelease_makes_a_second_root()
    {
        using var f = new UIFixture();
        var camera = IMO.guiCamera;
        Assert.NotNull(camera);
        Assert.Equal("UICamera", camera!.Name);
        var firstRoot = IMO.UIRoot;

        EngineObject.DestroyImmediate(firstRoot);
        var again = IMO.guiCamera;

        Assert.NotNull(again);
        Assert.NotSame(camera, again);
        IMO.OnRelease();
        Assert.NotSame(IMO.UIRoot, again!.Parent);
    }
}
