using Platform.Engine;
using Platform.Scripting;

namespace Platform.Widgets;

/// <summary>
/// A progress bar the pointer sets: pressing or dragging on it puts the value where the pointer is
/// along <see cref="backgroundWidget"/> (the foreground, then the node's widget, when unset), left
/// to right. Releasing after a press calls <see cref="ProgressBar.onDragFinished"/>.
/// </summary>
[ScriptVisible]
public sealed class Slider : ProgressBar, IUIEventReceiver
{
    [TemplateField]
    public Widget? backgroundWidget;

    void IUIEventReceiver.OnPress(bool pressed)
    {
        if (pressed)
        {
            SetFromPointer();
        }
        else
        {
            RaiseDragFinished();
        }
    }

    void IUIEventReceiver.OnDrag(System.Numerics.Vector2 delta) => SetFromPointer();

    void SetFromPointer()
    {
        var bar = backgroundWidget ?? foregroundWidget ?? Node.GetComponent<Widget>();
        var camera = UICamera.mainCamera;
        if (bar is null || camera is null)
        {
            return;
        }
        var world = camera.ScreenToWorldPoint(UICamera.lastTouchPosition);
        if (!UICamera.ToLocal(bar.Node.LocalToWorld, world, out var local))
        {
            return;
        }
        var d = bar.drawingDimensions;
        float span = d.Z - d.X;
        if (span > 0)
        {
            value = (local.X - d.X) / span;
        }
    }

    /// <inheritdoc/>
    protected override void Awake() => UICamera.AddTarget(this);

    /// <inheritdoc/>
    protected override void OnDestroy() => UICamera.RemoveTarget(this);
}
