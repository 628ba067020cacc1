using Host.UI;
using Platform.Engine;
using Platform.Rendering;
using Platform.Widgets;

namespace Host.Tests.UI;

public sealed class UIToolsTests
{
    [Theory]
    [InlineData("", "top")]
    [InlineData("a", "a")]
    [InlineData("a/b", "b")]
    [InlineData("a//b", null)]
    [InlineData("a/", null)]
    [InlineData("x", null)]
    public void GetNode_walks_one_child_per_segment(string path, string? expected)
    {
        using var f = new UIFixture();
        var top = new Node("top");
        var a = UIFixture.Child(top, "a");
        UIFixture.Child(a, "b");

        var found = UITools.GetNode(path, top);

        Assert.Equal(expected, found?.Name);
        Assert.Equal(expected is null, f.Log.Contains(LogType.Error, $"Cascade Name  \"{path}\"  is  an  invalid node path."));
    }

    [Fact]
    public void GetChildObject_takes_the_first_of_two_children_with_the_name_and_GetUIComponent_fails_on_an_empty_path()
    {
        using var f = new UIFixture();
        var top = new Node("top");
        var first = UIFixture.Child(top, "twin");
        UIFixture.Child(top, "twin");
        first.AddComponent<BoxCollider>();

        Assert.Same(first, UITools.GetChildObject("twin", top));
        Assert.NotNull(UITools.GetUIComponent<BoxCollider>("twin", top));
        Assert.Null(UITools.GetUIComponent<BoxCollider>(string.Empty, top));
        Assert.Null(UITools.GetUIComponent<Label>("twin", top));
        Assert.True(f.Log.Contains(LogType.Error, "Component Label doesn't  found in Node  \"twin\""));
    }

    [Fact]
    public void GetNodePath_stops_below_the_UI_root_and_makes_the_root_when_missing()
    {
        using var f = new UIFixture();
        var lone = new Node("lone");
        Assert.Equal("lone", UITools.GetNodePath(lone, true));

        var view = UIFixture.Child(IMO.UIRoot, "View");
        var button = UIFixture.Child(UIFixture.Child(view, "Bar"), "Button");
        Assert.Equal("View/Bar/Button", UITools.GetNodePath(button, false));

        var underCamera = UIFixture.Child(IMO.guiCamera!, "Hud");
        Assert.Equal("Hud", UITools.GetNodePath(underCamera, false));
    }

    [Theory]
    [InlineData(new int[0], -5, 0)]
    [InlineData(new[] { 3, 7 }, -5, 2)]
    [InlineData(new[] { 3, 7 }, 2, 9)]
    [InlineData(new[] { 1 }, -4, 0)]
    public void ChangePanelDepth_adds_to_every_panel_below_and_answers_the_largest_positive(int[] depths, int add, int expected)
    {
        using var f = new UIFixture();
        var top = new Node("top");
        var node = top;
        foreach (var d in depths)
        {
            node = UIFixture.Child(node, "p" + d);
            node.AddComponent<Panel>().depth = d;
        }

        Assert.Equal(expected, UITools.ChangePanelDepth(top, add));
    }

    [Fact]
    public void SetParent_gives_only_the_child_the_parent_layer_while_SetNodeLayer_changes_the_subtree()
    {
        using var f = new UIFixture();
        var parent = new Node("parent") { Layer = 5 };
        var child = new Node("child") { Layer = 0, LocalPosition = new System.Numerics.Vector3(3, 4, 0) };
        var grandchild = UIFixture.Child(child, "grandchild");

        UITools.SetParent(parent, child);

        Assert.Equal(5, child.Layer);
        Assert.Equal(0, grandchild.Layer);
        Assert.Equal(System.Numerics.Vector3.Zero, child.LocalPosition);
        UITools.SetNodeLayer(child, "Effect");
        Assert.Equal(9, grandchild.Layer);
    }

    [Fact]
    public void Grey_tints_labels_by_luminance_and_other_widgets_blue_keeping_alpha()
    {
        using var f = new UIFixture();
        var root = new Node("root");
        var label = UIFixture.Child(root, "l").AddComponent<Label>();
        label.color = new ColorF(1, 0, 0, 0.5f);
        label.effectStyle = LabelEffect.Outline;
        var sprite = UIFixture.Child(root, "s").AddComponent<Sprite>();
        sprite.color = new ColorF(0.3f, 0.6f, 0.9f, 0.7f);

        UITools.SetRootGrey(root);

        AssertColor(new ColorF(0.299f, 0.299f, 0.299f, 0.5f), label.color);
        Assert.Equal(LabelEffect.None, label.effectStyle);
        AssertColor(new ColorF(0, 0, 1, 0.7f), sprite.color);

        UITools.SetRootNorFromGrey(root);
        AssertColor(new ColorF(0.299f, 0.299f, 0.299f, 0.5f), label.color);
        AssertColor(new ColorF(1, 1, 1, 0.7f), sprite.color);
    }

    [Fact]
    public void Dark_then_Normal_round_trips_and_Normal_alone_brightens()
    {
        using var f = new UIFixture();
        var root = new Node("root");
        var label = UIFixture.Child(root, "l").AddComponent<Label>();
        var sprite = UIFixture.Child(root, "s").AddComponent<Sprite>();
        label.color = sprite.color = new ColorF(0.5f, 0.8f, 1f, 1f);

        UITools.SetRootDark(root);
        Assert.Equal(0f, label.effectColor.a);
        UITools.SetRootNormal(root);

        AssertColor(new ColorF(0.5f, 0.8f, 1f, 1f), label.color);
        AssertColor(new ColorF(0.5f, 0.8f, 1f, 1f), sprite.color);
        Assert.True(label.applyGradient);

        UITools.SetRootNormal(root);
        AssertColor(new ColorF(0.8333f, 1f, 1f, 1f), sprite.color);
    }

    [Fact]
    public void CloneNode_copies_names_activates_and_seats_the_copy_under_the_root_keeping_its_rotation_and_layer()
    {
        using var f = new UIFixture();
        var source = new Node("Item") { Layer = 9, LocalPosition = new System.Numerics.Vector3(5, 6, 0), LocalScale = new System.Numerics.Vector3(2, 2, 2) };
        source.LocalEulerAngles = new System.Numerics.Vector3(0, 0, 30);
        source.SetActive(false);
        var label = UIFixture.Child(source, "Text").AddComponent<Label>();
        var box = source.AddComponent<BoxCollider>();
        var root = new Node("List") { Layer = 5, LocalEulerAngles = new System.Numerics.Vector3(0, 0, 10) };

        var copy = UITools.CloneNode(box, root, "Item1");

        Assert.Equal("Item1", copy.Name);
        Assert.True(copy.ActiveInHierarchy);
        Assert.Same(root, copy.Parent);
        Assert.Equal(System.Numerics.Vector3.Zero, copy.LocalPosition);
        Assert.Equal(System.Numerics.Vector3.One, copy.LocalScale);
        Assert.Equal(30f, copy.EulerAngles.Z, 3);
        Assert.Equal(9, copy.Layer);
        Assert.NotSame(label, copy.GetComponentInChildren<Label>());
        Assert.False(source.ActiveSelf);

        var loose = UITools.CloneNode(source, null, "Loose");
        Assert.Null(loose.Parent);
        Assert.Equal(new System.Numerics.Vector3(5, 6, 0), loose.LocalPosition);
    }

    [Theory]
    [InlineData(false, 1f)]
    [InlineData(true, 0.6f)]
    public void The_fixed_tints_fade_the_root_widget_over_one_second_and_leave_its_children(bool dark, float target)
    {
        using var f = new UIFixture();
        var root = new Node("root");
        var sprite = root.AddComponent<Sprite>();
        sprite.color = new ColorF(0.2f, 0.2f, 0.2f, 0.5f);
        var child = UIFixture.Child(root, "c").AddComponent<Sprite>();
        child.color = new ColorF(0.3f, 0.3f, 0.3f, 1f);

        if (dark)
        {
            UITools.SetRootDarkFixed(root);
        }
        else
        {
            UITools.SetRootNorFixed(root);
        }
        f.Host.Step(0.5);

        float half = 0.2f + (target - 0.2f) * 0.5f;
        AssertColor(new ColorF(half, half, half, 0.75f), sprite.color);
        f.Host.Step(0.5);
        f.Host.Step(0.5);
        AssertColor(new ColorF(target, target, target, 1f), sprite.color);
        AssertColor(new ColorF(0.3f, 0.3f, 0.3f, 1f), child.color);
    }

    [Fact]
    public void A_second_fixed_tint_replaces_the_running_one()
    {
        using var f = new UIFixture();
        var root = new Node("root");
        var sprite = root.AddComponent<Sprite>();
        sprite.color = new ColorF(1f, 1f, 1f, 1f);

        UITools.SetRootDarkFixed(root);
        f.Host.Step(0.5);
        UITools.SetRootNorFixed(root);
        f.Host.Step(2);

        AssertColor(new ColorF(1f, 1f, 1f, 1f), sprite.color);
    }

    static void AssertColor(ColorF expected, ColorF actual)
    {
        Assert.Equal(expected.r, actual.r, 3);
        Assert.Equal(expected.g, actual.g, 3);
        Assert.Equal(expected.b, actual.b, 3);
        Assert.Equal(expected.a, actual.a, 3);
    }
}
