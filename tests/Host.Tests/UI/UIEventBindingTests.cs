using Host.UI;
using Platform.Engine;
using Platform.Widgets;

namespace Host.Tests.UI;

public sealed class UIEventBindingTests : IDisposable
{
    readonly UIEventFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void Two_click_bindings_on_one_node_give_two_ids_and_one_click_calls_each_once()
    {
        var button = _f.Target("Button");
        int first = UIEventHandle.AddEvtArg(button, "a", "onClick");
        int second = UIEventHandle.AddEvtArg(button, "b", "onClick");

        _f.Driver.Click(UIEventFixture.Screen(0, 0));

        Assert.NotEqual(first, second);
        Assert.Equal([$"1|{first}|Button", $"1|{second}|Button"], _f.Calls);
    }

    [Fact]
    public void After_an_unbind_the_next_binding_on_the_node_gets_the_same_id()
    {
        var node = _f.Target();
        int id = UIEventHandle.AddEvtArg(node, "a", "onClick");
        int other = UIEventHandle.AddEvtArg(node, "b", "onPress");

        UIEventHandle.DelEvtArg(id);
        int again = UIEventHandle.AddEvtArg(node, "c", "onHover");

        Assert.Equal(id, again);
        Assert.NotEqual(other, again);
        Assert.Equal("onHover", UIEventHandle.UIEventHandleMap[again].evtStr);
        Assert.Equal(2, node.GetComponents<UIEventHandle>().Count);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Destroying_the_node_or_one_of_its_relays_undoes_every_binding_of_the_node(bool wholeNode)
    {
        var node = _f.Target();
        var ids = new[] { UIEventHandle.AddEvtArg(node, "a", "onClick"), UIEventHandle.AddEvtArg(node, "b", "onClick"), UIEventHandle.AddEvtArg(node, "c", "OnScreenResize") };
        var listener = node.GetComponent<EventListener>()!;

        if (wholeNode)
        {
            EngineObject.DestroyImmediate(node);
        }
        else
        {
            EngineObject.DestroyImmediate(node.GetComponents<UIEventHandle>()[2]);
        }

        Assert.All(ids, id => Assert.False(UIEventHandle.UIEventHandleMap.ContainsKey(id)));
        Assert.Null(listener.onClick);
        _f.Log.Clear();
        UIEventHandle.DelEvtArg(ids[0]);
        Assert.Empty(_f.Log.Entries);
        if (!wholeNode)
        {
            Assert.All(node.GetComponents<UIEventHandle>(), r => Assert.False(r.Enabled));
        }
    }

    [Theory]
    [InlineData("onSubmit", "InputField")]
    [InlineData("onFinished", "ITweener")]
    [InlineData("ScrollViewOnDragStarted", "ScrollView")]
    [InlineData("SkeletonAnimationComplete", "ISkeletonAnimationSource")]
    [InlineData("OnClipMove", "Panel")]
    public void A_binding_whose_source_is_missing_fails_and_leaves_nothing_bound(string name, string missing)
    {
        var node = _f.Target();
        int before = UIEventHandle.UIEventHandleMap.Count;

        var error = Assert.Throws<InvalidOperationException>(() => UIEventHandle.AddEvtArg(node, "label", name));

        Assert.Contains(missing, error.Message);
        Assert.Equal(before, UIEventHandle.UIEventHandleMap.Count);
        var relay = node.GetComponent<UIEventHandle>()!;
        Assert.False(relay.Enabled);
        // The free relay carries the next binding, with no repeat warning.
        Assert.Equal(relay.EvtID, UIEventHandle.AddEvtArg(node, "next", "onClick"));
        Assert.False(_f.Log.Contains(LogType.Warning, "repeat id"));
    }

    [Fact]
    public void An_unbind_whose_source_went_missing_fails_but_leaves_the_node_bindable()
    {
        var node = _f.Target();
        var view = node.AddComponent<ScrollView>();
        int id = UIEventHandle.AddEvtArg(node, "label", "ScrollViewOnDragFinish");
        EngineObject.DestroyImmediate(view);

        Assert.Throws<InvalidOperationException>(() => UIEventHandle.DelEvtArg(id));

        Assert.False(UIEventHandle.UIEventHandleMap.ContainsKey(id));
        Assert.Equal(id, UIEventHandle.AddEvtArg(node, "again", "onClick"));
        Assert.False(_f.Log.Contains(LogType.Warning, "repeat id"));
        _f.Driver.Click(UIEventFixture.Screen(0, 0));
        Assert.Equal([$"1|{id}|Target"], _f.Calls);
    }

    [Fact]
    public void A_relay_disabled_behind_the_registry_is_taken_again_with_a_repeat_warning_and_its_old_binding_undone()
    {
        var node = _f.Target();
        int id = UIEventHandle.AddEvtArg(node, "old", "onClick");
        node.GetComponent<UIEventHandle>()!.Enabled = false;

        int again = UIEventHandle.AddEvtArg(node, "new-label", "onPress");
        _f.Driver.Click(UIEventFixture.Screen(0, 0));

        Assert.Equal(id, again);
        Assert.True(_f.Log.Contains(LogType.Warning, "(UIToools.AddEvtArg)repeat id =new-label!"));
        Assert.Equal([$"2|{id}|Target|True", $"2|{id}|Target|False"], _f.Calls);
    }

    [Fact]
    public void The_path_form_binds_below_the_root_or_answers_zero_with_a_warning()
    {
        var panel = _f.Target("Panel");
        var ok = _f.Child(_f.Child(panel, "Body"), "Ok");

        Assert.Equal(0, UIEventHandle.AddEvtArg(panel, "Body/Missing", "x", "onClick"));
        Assert.True(_f.Log.Contains(LogType.Warning, "[UITools.AddEvtArg] the node is not found! (Body/Missing)"));
        int id = UIEventHandle.AddEvtArg(panel, "Body/Ok", "x", "onClick");
        int own = UIEventHandle.AddEvtArg(panel, "", "x", "onClick");

        Assert.Same(ok, UIEventHandle.UIEventHandleMap[id].go);
        Assert.Same(panel, UIEventHandle.UIEventHandleMap[own].go);
    }

    [Fact]
    public void A_drag_delivers_the_world_start_position_then_pixel_steps()
    {
        var card = _f.Target("Card", -200, 100);
        int start = UIEventHandle.AddEvtArg(card, "s", "onDragStart");
        int drag = UIEventHandle.AddEvtArg(card, "d", "onDrag");
        int end = UIEventHandle.AddEvtArg(card, "e", "onDragEnd");

        _f.Driver.Drag(UIEventFixture.Screen(-200, 100), UIEventFixture.Screen(-100, 160), steps: 2);

        // 1080 pixels are 2 world units: design (-200, 100) is world (-0.37037, 0.18518).
        var x = UIEventFixture.Format(-200f / 540f);
        var y = UIEventFixture.Format(100f / 540f);
        Assert.Equal([$"V|{start}|Card|{x}|{y}", $"V|{drag}|Card|50|30", $"V|{drag}|Card|50|30", $"1|{end}|Card"], _f.Calls);
    }

    [Fact]
    public void The_contact_notice_goes_out_on_any_relay_and_is_dropped_without_a_listener()
    {
        var node = _f.Target("Dice");
        UIEventHandle.DelEvtArg(UIEventHandle.AddEvtArg(node, "x", "onClick"));
        var relay = node.GetComponent<UIEventHandle>()!;
        var notices = new List<string>();

        relay.HandleCollisionEnter();
        Host.App.ZentiroDelegates.UINode2Handle record = (id, a, b) => notices.Add($"{id}|{a.Name}|{b?.Name ?? "null"}");
        UIEventHandle.onContactEnter += record;
        try
        {
            relay.HandleCollisionEnter();
        }
        finally
        {
            UIEventHandle.onContactEnter -= record;
        }

        Assert.Equal(["OnContactEnter|Dice|null"], notices);
    }

    [Fact]
    public void An_id_that_was_never_issued_unbinds_nothing_and_logs_nothing()
    {
        var node = _f.Target();
        int id = UIEventHandle.AddEvtArg(node, "x", "onClick");
        _f.Log.Clear();

        UIEventHandle.DelEvtArg(int.MaxValue);

        Assert.Empty(_f.Log.Entries);
        Assert.True(UIEventHandle.UIEventHandleMap.ContainsKey(id));
    }
}
