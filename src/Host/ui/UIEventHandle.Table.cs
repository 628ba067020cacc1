using Platform.Engine;
using Platform.Widgets;

namespace Host.UI;

// The 46 event names the scripts bind, each with how it subscribes a relay to its source and how
// it unsubscribes (the exact mirror). Names are matched exactly, case included. The event listener
// and the path-tween relay are added when missing; every other source must already be on the
// node (the first of its kind), or the call fails with an error naming what is missing.
public sealed partial class UIEventHandle
{
    static readonly Dictionary<string, Row> s_table = new(StringComparer.Ordinal)
    {
        // Event listener.
        ["onClick"] = new(static (r, d) => L(d).onClick += r.HandleGoCallBack, static (r, d) => L(d).onClick -= r.HandleGoCallBack),
        ["onDoubleClick"] = new(static (r, d) => L(d).onDoubleClick += r.HandleGoCallBack, static (r, d) => L(d).onDoubleClick -= r.HandleGoCallBack),
        ["onDragOver"] = new(static (r, d) => L(d).onDragOver += r.HandleGoCallBack, static (r, d) => L(d).onDragOver -= r.HandleGoCallBack),
        ["onDragOut"] = new(static (r, d) => L(d).onDragOut += r.HandleGoCallBack, static (r, d) => L(d).onDragOut -= r.HandleGoCallBack),
        ["onDragEnd"] = new(static (r, d) => L(d).onDragEnd += r.HandleGoCallBack, static (r, d) => L(d).onDragEnd -= r.HandleGoCallBack),
        ["onPress"] = new(static (r, d) => L(d).onPress += r.HandleBoolCallBack, static (r, d) => L(d).onPress -= r.HandleBoolCallBack),
        ["onHover"] = new(static (r, d) => L(d).onHover += r.HandleBoolCallBack, static (r, d) => L(d).onHover -= r.HandleBoolCallBack),
        ["onSelect"] = new(static (r, d) => L(d).onSelect += r.HandleBoolCallBack, static (r, d) => L(d).onSelect -= r.HandleBoolCallBack),
        ["onTooltip"] = new(static (r, d) => L(d).onTooltip += r.HandleBoolCallBack, static (r, d) => L(d).onTooltip -= r.HandleBoolCallBack),
        ["onScroll"] = new(static (r, d) => L(d).onScroll += r.HandleFloatCallBack, static (r, d) => L(d).onScroll -= r.HandleFloatCallBack),
        ["onDrag"] = new(static (r, d) => L(d).onDrag += r.HandleVectorCallBack, static (r, d) => L(d).onDrag -= r.HandleVectorCallBack),
        ["onDragStart"] = new(static (r, d) => L(d).onDragStart += r.HandleVectorCallBack, static (r, d) => L(d).onDragStart -= r.HandleVectorCallBack),
        ["onDrop"] = new(static (r, d) => L(d).onDrop += r.HandleObjectCallBack, static (r, d) => L(d).onDrop -= r.HandleObjectCallBack),
        ["onKey"] = new(static (r, d) => L(d).onKey += r.HandleKeyCodeCallBack, static (r, d) => L(d).onKey -= r.HandleKeyCodeCallBack),

        // Callback lists: the relay's HandleNonCallBack goes in; "onFinished" comes out by entry.
        ["onSubmit"] = new(static (r, d) => d.evtDel = Need<InputField>(d).onSubmit.Add(r.HandleNonCallBack), static (r, d) => Need<InputField>(d).onSubmit.Remove(r.HandleNonCallBack)),
        ["onInputChange"] = new(static (r, d) => d.evtDel = Need<InputField>(d).onChange.Add(r.HandleNonCallBack), static (r, d) => Need<InputField>(d).onChange.Remove(r.HandleNonCallBack)),
        ["toggleOnChange"] = new(static (r, d) => d.evtDel = Need<Toggle>(d).onChange.Add(r.HandleNonCallBack), static (r, d) => Need<Toggle>(d).onChange.Remove(r.HandleNonCallBack)),
        ["onProgressBarChange"] = new(static (r, d) => d.evtDel = Need<ProgressBar>(d).onChange.Add(r.HandleNonCallBack), static (r, d) => Need<ProgressBar>(d).onChange.Remove(r.HandleNonCallBack)),
        ["onFinished"] = new(static (r, d) => d.evtDel = Need<ITweener>(d).onFinished.Add(r.HandleNonCallBack), static (r, d) => RemoveEntry(Need<ITweener>(d).onFinished, d)),

        // Widget components.
        ["onProgressBarDragFinish"] = new(static (r, d) => Need<ProgressBar>(d).onDragFinished += r.HandleNonCallBack, static (r, d) => Need<ProgressBar>(d).onDragFinished -= r.HandleNonCallBack),
        ["ScrollViewOnDragStarted"] = new(static (r, d) => Need<ScrollView>(d).onDragStarted += r.HandleNonCallBack, static (r, d) => Need<ScrollView>(d).onDragStarted -= r.HandleNonCallBack),
        ["ScrollViewOnDragFinish"] = new(static (r, d) => Need<ScrollView>(d).onDragFinished += r.HandleNonCallBack, static (r, d) => Need<ScrollView>(d).onDragFinished -= r.HandleNonCallBack),
        ["ScrollViewOnStoppedMoving"] = new(static (r, d) => Need<ScrollView>(d).onStoppedMoving += r.HandleNonCallBack, static (r, d) => Need<ScrollView>(d).onStoppedMoving -= r.HandleNonCallBack),
        ["OnMomentumMove"] = new(static (r, d) => Need<ScrollView>(d).onMomentumMove += r.HandleNonCallBack, static (r, d) => Need<ScrollView>(d).onMomentumMove -= r.HandleNonCallBack),
        ["OnSpringDirectionNotification"] = new(static (r, d) => Need<ScrollView>(d).onSpringDirection += r.HandleSpringDirectionCallBack, static (r, d) => Need<ScrollView>(d).onSpringDirection -= r.HandleSpringDirectionCallBack),
        ["OnContentGoToEnd"] = new(static (r, d) => Need<ScrollView>(d).onContentGoToEnd += r.HandleSpringDirectionCallBack, static (r, d) => Need<ScrollView>(d).onContentGoToEnd -= r.HandleSpringDirectionCallBack),
        ["OnGridReposition"] = new(static (r, d) => Need<Grid>(d).onReposition += r.HandleNonCallBack, static (r, d) => Need<Grid>(d).onReposition -= r.HandleNonCallBack),
        ["OnTableReposition"] = new(static (r, d) => Need<Table>(d).onReposition += r.HandleNonCallBack, static (r, d) => Need<Table>(d).onReposition -= r.HandleNonCallBack),
        ["CenterOnChildOnFinish"] = new(static (r, d) => Need<CenterOnChild>(d).onFinished += r.HandleNonCallBack, static (r, d) => Need<CenterOnChild>(d).onFinished -= r.HandleNonCallBack),
        ["onCenter"] = new(static (r, d) => Need<CenterOnChild>(d).onCenter += r.HandleGoCallBack, static (r, d) => Need<CenterOnChild>(d).onCenter -= r.HandleGoCallBack),
        ["SpringPanelOnFinish"] = new(static (r, d) => Need<SpringPanel>(d).onFinished += r.HandleNonCallBack, static (r, d) => Need<SpringPanel>(d).onFinished -= r.HandleNonCallBack),
        ["OnClipMove"] = new(static (r, d) => Need<Panel>(d).onClipMove += r.HandlePanelCallBack, static (r, d) => Need<Panel>(d).onClipMove -= r.HandlePanelCallBack),
        ["OnScreenResize"] = new(static (r, d) => UICamera.onScreenResize += r.HandleNonCallBack, static (r, d) => UICamera.onScreenResize -= r.HandleNonCallBack),

        // Sources beside the UI layer.
        ["SkeletonAnimationComplete"] = new(static (r, d) => Need<ISkeletonAnimationSource>(d).Complete += r.HandleSkeletonAnimationComplete, static (r, d) => Need<ISkeletonAnimationSource>(d).Complete -= r.HandleSkeletonAnimationComplete),
        ["PathTweenOnStart"] = new(static (r, d) => PathTweenEventOf(d.go, true).PathTweenOnStart += r.HandleGoCallBack, static (r, d) => PathTweenEventOf(d.go, false).PathTweenOnStart -= r.HandleGoCallBack),
        ["PathTweenOnUpdate"] = new(static (r, d) => PathTweenEventOf(d.go, true).PathTweenOnUpdate += r.HandleGoCallBack, static (r, d) => PathTweenEventOf(d.go, false).PathTweenOnUpdate -= r.HandleGoCallBack),
        ["PathTweenOnComplete"] = new(static (r, d) => PathTweenEventOf(d.go, true).PathTweenOnComplete += r.HandleGoCallBack, static (r, d) => PathTweenEventOf(d.go, false).PathTweenOnComplete -= r.HandleGoCallBack),
        ["OnFrameAnimFinish"] = new(static (r, d) => Need<IFrameAnimFinishSource>(d).onFinish += r.HandleGoCallBack, static (r, d) => Need<IFrameAnimFinishSource>(d).onFinish -= r.HandleGoCallBack),
        ["OnTraceAnimFinish"] = new(static (r, d) => Need<ITraceFinishSource>(d).onFinish += r.HandleIntCallBack, static (r, d) => Need<ITraceFinishSource>(d).onFinish -= r.HandleIntCallBack),
        ["SlotSpinEnd"] = new(static (r, d) => Need<ISlotsControllerSource>(d).spinEndCallBack += r.HandleNonCallBack, static (r, d) => Need<ISlotsControllerSource>(d).spinEndCallBack -= r.HandleNonCallBack),
        ["SlotReelInit"] = new(static (r, d) => Need<ISlotsReelSource>(d).initCallBack += r.HandleGoCallBack, static (r, d) => Need<ISlotsReelSource>(d).initCallBack -= r.HandleGoCallBack),
        ["SlotSetSprite"] = new(static (r, d) => Need<ISlotsReelSource>(d).onSetSprite += r.HandleGoCallBack, static (r, d) => Need<ISlotsReelSource>(d).onSetSprite -= r.HandleGoCallBack),
        ["InstanceSymbol"] = new(static (r, d) => Need<ISlotsReelSource>(d).instanceSymbolCallBack += r.HandleGoCallBack, static (r, d) => Need<ISlotsReelSource>(d).instanceSymbolCallBack -= r.HandleGoCallBack),
        ["ResetSlotsBoard"] = new(static (r, d) => Need<ISlotsReelSource>(d).resetBoardCallBack += r.HandleGoCallBack, static (r, d) => Need<ISlotsReelSource>(d).resetBoardCallBack -= r.HandleGoCallBack),
        ["StartDamping"] = new(static (r, d) => Need<ISlotsReelSource>(d).startDampingCallBack += r.HandleGoCallBack, static (r, d) => Need<ISlotsReelSource>(d).startDampingCallBack -= r.HandleGoCallBack),
        ["SlotReelEndSpin"] = new(static (r, d) => Need<ISlotsReelSource>(d).stopedCallBack += r.HandleGoCallBack, static (r, d) => Need<ISlotsReelSource>(d).stopedCallBack -= r.HandleGoCallBack),
    };

    /// <summary>The names binding knows, in table order.</summary>
    public static IReadOnlyCollection<string> EventNames => s_table.Keys;

    static EventListener L(EvtData d) => EventListener.Get(d.go);

    static T Need<T>(EvtData d) where T : class => d.go.GetComponent<T>() ?? throw Missing(d.go, typeof(T).Name);

    static InvalidOperationException Missing(Node node, string what)
        => new($"UI event binding needs a {what} on node \"{node.Name}\", and it has none.");

    static void RemoveEntry(CallbackList list, EvtData d)
    {
        if (d.evtDel is not null)
        {
            list.Remove(d.evtDel);
        }
    }

    sealed class Row
    {
        public Row(Action<UIEventHandle, EvtData> bind, Action<UIEventHandle, EvtData> unbind)
        {
            Bind = bind;
            Unbind = unbind;
        }

        public Action<UIEventHandle, EvtData> Bind { get; }

        public Action<UIEventHandle, EvtData> Unbind { get; }
    }
}
