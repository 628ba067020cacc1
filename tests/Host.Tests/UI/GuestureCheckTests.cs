using Host.UI;
using Platform.Engine;

namespace Host.Tests.UI;

public sealed class GuestureCheckTests : IDisposable
{
    readonly UIEventFixture _f = new();
    readonly List<string> _notices = new();

    public GuestureCheckTests()
    {
        GuestureCheck.pressNotify += OnPress;
        GuestureCheck.dragNotify += OnDrag;
    }

    public void Dispose()
    {
        GuestureCheck.pressNotify -= OnPress;
        GuestureCheck.dragNotify -= OnDrag;
        _f.Dispose();
    }

    void OnPress(string id, bool pressed, Node go) => _notices.Add($"{id}:{pressed}:{go.Name}");

    void OnDrag(string id, Node go) => _notices.Add($"{id}:{go.Name}");

    [Fact]
    public void A_tap_gives_press_then_release_and_no_drag()
    {
        _ = GuestureCheck.Instance;
        _f.Target("Button");

        _f.Driver.Frames().Click(UIEventFixture.Screen(0, 0));

        Assert.Equal(["GuestureEvent.OnPress:True:Button", "GuestureEvent.OnPress:False:Button"], _notices);
    }

    [Fact]
    public void A_drag_gives_press_drag_start_drag_end_release_once_each_even_with_a_second_instance()
    {
        _ = GuestureCheck.Instance;
        var second = new Node("Second");
        second.AddComponent<GuestureCheck>();
        _f.Target("Card");

        _f.Driver.Frames().Drag(UIEventFixture.Screen(0, 0), UIEventFixture.Screen(300, 0));

        Assert.False(second.IsAlive);
        Assert.Equal(["GuestureEvent.OnPress:True:Card", "GuestureEvent.OnDragStart:Card", "GuestureEvent.OnDragEnd:Card", "GuestureEvent.OnPress:False:Card"], _notices);
    }

    [Fact]
    public void A_destroyed_checker_forwards_nothing_more()
    {
        var check = GuestureCheck.Instance;
        _f.Target("Button");
        var at = UIEventFixture.Screen(0, 0);
        _f.Driver.Click(at);
        Assert.Equal(2, _notices.Count);

        EngineObject.DestroyImmediate(check.Node);
        _f.Driver.Click(at);

        Assert.Equal(2, _notices.Count);
    }
}
