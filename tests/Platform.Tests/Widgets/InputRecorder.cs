using System.Globalization;
using System.Numerics;
using Platform.Engine;
using Platform.Widgets;

namespace Platform.Tests.Widgets;

/// <summary>Writes every input event its node receives into a shared log as "Node:event[:value]".</summary>
internal sealed class InputRecorder : Behaviour, IUIEventReceiver
{
    public List<string> Log { get; set; } = new();

    public List<Vector2> Drags { get; } = new();

    void Add(string evt) => Log.Add(Node.Name + ":" + evt);

    void IUIEventReceiver.OnPress(bool pressed) => Add("press:" + pressed);

    void IUIEventReceiver.OnClick() => Add("click");

    void IUIEventReceiver.OnDoubleClick() => Add("doubleclick");

    void IUIEventReceiver.OnHover(bool hovered) => Add("hover:" + hovered);

    void IUIEventReceiver.OnSelect(bool selected) => Add("select:" + selected);

    void IUIEventReceiver.OnScroll(float delta) => Add("scroll:" + delta.ToString(CultureInfo.InvariantCulture));

    void IUIEventReceiver.OnDragStart() => Add("dragstart");

    void IUIEventReceiver.OnDrag(Vector2 delta)
    {
        Drags.Add(delta);
        Add("drag");
    }

    void IUIEventReceiver.OnDragOver(Node dragged) => Add("dragover:" + dragged.Name);

    void IUIEventReceiver.OnDragOut(Node dragged) => Add("dragout:" + dragged.Name);

    void IUIEventReceiver.OnDragEnd() => Add("dragend");

    void IUIEventReceiver.OnDrop(Node dropped) => Add("drop:" + dropped.Name);

    void IUIEventReceiver.OnKey(KeyCode key) => Add("key:" + key);

    void IUIEventReceiver.OnTooltip(bool show) => Add("tooltip:" + show);
}
