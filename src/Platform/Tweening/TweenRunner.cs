using Platform.Engine;

namespace Platform.Tweening;

/// <summary>
/// Advances every running tween once per frame. It lives on a node of its own that survives scene
/// loads, made with the first tween of an engine world; it runs late in the per-frame phase, so
/// the scripts' and behaviours' per-frame work of the frame comes first and tweens set the values
/// that the late hooks and the drawing then see.
/// </summary>
[ExecutionOrder(1000)]
internal sealed class TweenRunner : Behaviour
{
    /// <summary>Per-frame phase, after the behaviours of lower order.</summary>
    protected override void Update() => Tweens.Update(Time.DeltaTime, Time.UnscaledDeltaTime);
}
