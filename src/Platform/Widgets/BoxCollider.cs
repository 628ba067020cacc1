using System.Numerics;
using Platform.Engine;
using Platform.Physics;
using Platform.Scripting;

namespace Platform.Widgets;

/// <summary>
/// The box that makes a UI node receive the pointer, with its own enabled flag. The physics read
/// the same box, with its trigger flag and surface.
/// </summary>
[ScriptVisible]
public sealed class BoxCollider : Component
{
    [TemplateField]
    public bool enabled = true;

    [TemplateField]
    public Vector3 center;

    [TemplateField]
    public Vector3 size = new(100, 100, 0);

    /// <summary>Contacts are reported but nothing bounces off the box.</summary>
    [TemplateField]
    public bool isTrigger;

    /// <summary>The surface; none means the physics' default.</summary>
    [TemplateField]
    [ScriptHidden]
    public PhysicMaterial? material;

    /// <inheritdoc/>
    protected override void Awake() => UICamera.AddTarget(this);

    /// <inheritdoc/>
    protected override void OnDestroy() => UICamera.RemoveTarget(this);
}
