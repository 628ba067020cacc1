using Host.UI;
using Platform.Engine;
using Platform.Rendering;
using Platform.Widgets;

namespace Host.Tests.UI;

public sealed class UIEventTableTests : IDisposable
{
    readonly UIEventFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>How to give the node the name's source, how to make the source fire, and the calls the scripts get ("{id}" is the event id).</summary>
    sealed record Case(Action<UIEventFixture, Node>? Setup, Action<UIEventFixture, Node> Raise, params string[] Expected);

    static T On<T>(Node n) where T : class => n.GetComponent<T>()!;

    static readonly Dictionary<string, Case> s_cases = new()
    {
        ["onClick"] = new(null, (f, n) => EventListener.Get(n).onClick?.Invoke(n), "1|{id}|Target"),
        ["onDoubleClick"] = new(null, (f, n) => EventListener.Get(n).onDoubleClick?.Invoke(n), "1|{id}|Target"),
        ["onDragOver"] = new(null, (f, n) => EventListener.Get(n).onDragOver?.Invoke(n), "1|{id}|Target"),
        ["onDragOut"] = new(null, (f, n) => EventListener.Get(n).onDragOut?.Invoke(n), "1|{id}|Target"),
        ["onDragEnd"] = new(null, (f, n) => EventListener.Get(n).onDragEnd?.Invoke(n), "1|{id}|Target"),
        ["onPress"] = new(null, (f, n) => EventListener.Get(n).onPress?.Invoke(n, true), "2|{id}|Target|True"),
        ["onHover"] = new(null, (f, n) => EventListener.Get(n).onHover?.Invoke(n, false), "2|{id}|Target|False"),
        ["onSelect"] = new(null, (f, n) => EventListener.Get(n).onSelect?.Invoke(n, true), "2|{id}|Target|True"),
        ["onTooltip"] = new(null, (f, n) => EventListener.Get(n).onTooltip?.Invoke(n, true), "2|{id}|Target|True"),
        ["onScroll"] = new(null, (f, n) => EventListener.Get(n).onScroll?.Invoke(n, 0.5f), "2|{id}|Target|0.5"),
        ["onDrag"] = new(null, (f, n) => EventListener.Get(n).onDrag?.Invoke(n, new(3, -4)), "V|{id}|Target|3|-4"),
        ["onDragStart"] = new(null, (f, n) => EventListener.Get(n).onDragStart?.Invoke(n, new(0.25f, 0.5f)), "V|{id}|Target|0.25|0.5"),
        ["onDrop"] = new(null, (f, n) => EventListener.Get(n).onDrop?.Invoke(n, n.Parent!), "2|{id}|Target|UIRoot"),
        ["onKey"] = new(null, (f, n) => EventListener.Get(n).onKey?.Invoke(n, KeyCode.Escape), "2|{id}|Target|Escape"),

        ["onSubmit"] = new((f, n) => n.AddComponent<InputField>(), (f, n) => On<InputField>(n).Submit(), "1|{id}|Target"),
        ["onInputChange"] = new((f, n) => n.AddComponent<InputField>(), (f, n) => On<InputField>(n).value += "x", "1|{id}|Target"),
        ["toggleOnChange"] = new((f, n) => n.AddComponent<Toggle>(), (f, n) => On<Toggle>(n).value = !On<Toggle>(n).value, "1|{id}|Target"),
        ["onProgressBarChange"] = new((f, n) => n.AddComponent<Slider>(), (f, n) => On<ProgressBar>(n).value = On<ProgressBar>(n).value > 0.5f ? 0.2f : 0.8f, "1|{id}|Target"),
        ["onFinished"] = new((f, n) => n.AddComponent<UIEventFakes.Tweener>(), (f, n) => On<ITweener>(n).onFinished.Invoke(), "1|{id}|Target"),

        ["onProgressBarDragFinish"] = new((f, n) => n.AddComponent<ProgressBar>(), (f, n) => On<ProgressBar>(n).onDragFinished?.Invoke(), "1|{id}|Target"),
        ["ScrollViewOnDragStarted"] = new((f, n) => n.AddComponent<ScrollView>(), (f, n) => On<ScrollView>(n).onDragStarted?.Invoke(), "1|{id}|Target"),
        ["ScrollViewOnDragFinish"] = new((f, n) => n.AddComponent<ScrollView>(), (f, n) => On<ScrollView>(n).onDragFinished?.Invoke(), "1|{id}|Target"),
        ["ScrollViewOnStoppedMoving"] = new((f, n) => n.AddComponent<ScrollView>(), (f, n) => On<ScrollView>(n).onStoppedMoving?.Invoke(), "1|{id}|Target"),
        ["OnMomentumMove"] = new((f, n) => n.AddComponent<ScrollView>(), (f, n) => On<ScrollView>(n).onMomentumMove?.Invoke(), "1|{id}|Target"),
        ["OnSpringDirectionNotification"] = new((f, n) => n.AddComponent<ScrollView>(), (f, n) => On<ScrollView>(n).onSpringDirection?.Invoke(SpringDirection.Tail), "1|{id}|Tail"),
        ["OnContentGoToEnd"] = new((f, n) => n.AddComponent<ScrollView>(), (f, n) => On<ScrollView>(n).onContentGoToEnd?.Invoke(SpringDirection.Head), "1|{id}|Head"),
        ["OnGridReposition"] = new((f, n) => n.AddComponent<Grid>(), (f, n) => On<Grid>(n).Reposition(), "1|{id}|Target"),
        ["OnTableReposition"] = new((f, n) => n.AddComponent<Table>(), (f, n) => On<Table>(n).Reposition(), "1|{id}|Target"),
        ["CenterOnChildOnFinish"] = new((f, n) => n.AddComponent<CenterOnChild>(), (f, n) => On<CenterOnChild>(n).onFinished?.Invoke(), "1|{id}|Target"),
        ["onCenter"] = new((f, n) => n.AddComponent<CenterOnChild>(), (f, n) => On<CenterOnChild>(n).onCenter?.Invoke(f.Child(n, "Item")), "1|{id}|Item"),
        ["SpringPanelOnFinish"] = new((f, n) => n.AddComponent<SpringPanel>(), (f, n) => On<SpringPanel>(n).onFinished?.Invoke(), "1|{id}|Target"),
        ["OnClipMove"] = new((f, n) => n.AddComponent<Panel>(), (f, n) => On<Panel>(n).NotifyClipMoved(), "2|{id}|Target|Panel:Target"),
        ["OnScreenResize"] = new(null, (f, n) =>
        {
            Screen.SetSize(Screen.Width == 1920 ? 1280 : 1920, Screen.Width == 1920 ? 720 : 1080);
            f.Driver.Frames();
        }, "1|{id}|Target"),

        ["SkeletonAnimationComplete"] = new((f, n) => n.AddComponent<UIEventFakes.Skeleton>(), (f, n) => On<UIEventFakes.Skeleton>(n).Raise(), "1|{id}|Target"),
        ["PathTweenOnStart"] = new(null, (f, n) => On<UIEventFakes.PathTween>(n).Raise("PathTweenOnStart", f.Child(n, "Mover")), "1|{id}|Mover"),
        ["PathTweenOnUpdate"] = new(null, (f, n) => On<UIEventFakes.PathTween>(n).Raise("PathTweenOnUpdate", f.Child(n, "Mover")), "1|{id}|Mover"),
        ["PathTweenOnComplete"] = new(null, (f, n) => On<UIEventFakes.PathTween>(n).Raise("PathTweenOnComplete", f.Child(n, "Mover")), "1|{id}|Mover"),
        ["OnFrameAnimFinish"] = new((f, n) => n.AddComponent<UIEventFakes.FrameAnim>(), (f, n) => On<UIEventFakes.FrameAnim>(n).Raise(), "1|{id}|Target"),
        ["OnTraceAnimFinish"] = new((f, n) => n.AddComponent<UIEventFakes.Trace>(), (f, n) =>
        {
            On<UIEventFakes.Trace>(n).Raise(1);
            On<UIEventFakes.Trace>(n).Raise(0);
        }, "1|{id}|1", "1|{id}|0"),
        ["SlotSpinEnd"] = new((f, n) => n.AddComponent<UIEventFakes.SlotsController>(), (f, n) => On<UIEventFakes.SlotsController>(n).Raise(), "1|{id}|Target"),
        ["SlotReelInit"] = Reel("SlotReelInit"),
        ["SlotSetSprite"] = Reel("SlotSetSprite"),
        ["InstanceSymbol"] = Reel("InstanceSymbol"),
        ["ResetSlotsBoard"] = Reel("ResetSlotsBoard"),
        ["StartDamping"] = Reel("StartDamping"),
        ["SlotReelEndSpin"] = Reel("SlotReelEndSpin"),
    };

    static Case Reel(string name) => new((f, n) => n.AddComponent<UIEventFakes.SlotsReel>(), (f, n) => On<UIEventFakes.SlotsReel>(n).Raise(name, f.Child(n, "Cell")), "1|{id}|Cell");

    public static TheoryData<string> Names => new(s_cases.Keys);

    [Fact]
    public void Every_bindable_name_has_a_case()
    {
        Assert.Equal(46, UIEventHandle.EventNames.Count);
        Assert.Equal(UIEventHandle.EventNames.Order(StringComparer.Ordinal), s_cases.Keys.Order(StringComparer.Ordinal));
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void A_bound_name_delivers_its_source_to_the_scripts_until_unbound(string name)
    {
        UIEventHandle.RegisterPathTweenEvent<UIEventFakes.PathTween>();
        var c = s_cases[name];
        var node = _f.Target();
        c.Setup?.Invoke(_f, node);

        // Step: bind.
        int id = UIEventHandle.AddEvtArg(node, "label", name);
        Assert.NotEqual(0, id);
        Assert.Equal(name, UIEventHandle.UIEventHandleMap[id].evtStr);
        Assert.Same(node, UIEventHandle.UIEventHandleMap[id].go);

        // Step: the source fires; the scripts get its shape with the binding's id.
        c.Raise(_f, node);
        Assert.Equal(c.Expected.Select(e => e.Replace("{id}", id.ToString())), _f.Calls);

        // Step: unbind; the source fires again and nothing arrives.
        _f.Calls.Clear();
        UIEventHandle.DelEvtArg(id);
        c.Raise(_f, node);
        Assert.Empty(_f.Calls);
        Assert.False(UIEventHandle.UIEventHandleMap.ContainsKey(id));
        Assert.False(node.GetComponent<UIEventHandle>()!.Enabled);
    }

    [Fact]
    public void An_unknown_name_binds_nothing_but_answers_an_id_that_unbinds()
    {
        var node = _f.Target();

        int id = UIEventHandle.AddEvtArg(node, "label", "onclick");

        Assert.NotEqual(0, id);
        Assert.True(UIEventHandle.UIEventHandleMap.ContainsKey(id));
        Assert.Null(node.GetComponent<EventListener>());
        UIEventHandle.DelEvtArg(id);
        Assert.False(UIEventHandle.UIEventHandleMap.ContainsKey(id));
    }
}
