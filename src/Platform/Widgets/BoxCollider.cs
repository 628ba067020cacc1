using System.Numerics;
using Platform.Engine;
using Platform.Scripting;

namespace Platform.Widgets;

/// <summary>The box that makes a UI node receive the pointer, with its own enabled flag.</summary>
[ScriptVisible]
public sealed class BoxCollider : Component
{
    [TemplateField]
    public bool enabled = true;

    [TemplateField]
    public Vector3 center;

    [TemplateField]
    public Vector3 size = new(100, 100, 0);

    /// <inheritdoc/>
    protected override void Awake() => UICamera.AddTarget(this);

    /// <inheritdoc/>
    protected override void OnDestroy() => UICamera.RemoveTarget(this);
}
