using System.Numerics;
using Platform.Engine;
using Platform.Scripting;

namespace Platform.Widgets;

/// <summary>Hands presses, drags and the wheel on its node (an item of a list) to the scroll view above it.</summary>
[ScriptVisible]
public sealed class DragScrollView : Behaviour, IUIEventReceiver
{
    /// <summary>The view to move; the nearest one above the node when unset.</summary>
    [TemplateField]
    public ScrollView? scrollView;

    ScrollView? Target => scrollView is { IsAlive: true } ? scrollView : scrollView = Node.GetComponentInParent<ScrollView>();

    void IUIEventReceiver.OnPress(bool pressed) => Target?.Press(pressed);

    void IUIEventReceiver.OnDragStart() => Target?.DragStarted();

    void IUIEventReceiver.OnDrag(Vector2 delta) => Target?.Drag(delta);

    void IUIEventReceiver.OnScroll(float delta) => Target?.Scroll(delta);

    /// <inheritdoc/>
    protected override void Awake() => UICamera.AddTarget(this);

    /// <inheritdoc/>
    protected override void OnDestroy() => UICamera.RemoveTarget(this);
}
