using Platform.Engine;
using Platform.Rendering;
using Platform.Scripting;

namespace Platform.Scene3D;

/// <summary>
/// A light of the 3D scene. Directional and spot lights shine along the node's forward axis, so
/// turning the node (a tween, a swing) moves the light. The renderer takes the first
/// <see cref="MaxLights"/> enabled lights other than ambient ones, in the order they were enabled;
/// ambient lights add up. Main thread only.
/// </summary>
[ScriptVisible]
public sealed class Light : Behaviour
{
    /// <summary>How many directional, point and spot lights one frame uses.</summary>
    public const int MaxLights = 8;

    [TemplateField]
    public LightType type { get; set; } = LightType.Directional;

    [TemplateField]
    public ColorF color { get; set; } = ColorF.White;

    [TemplateField]
    public float intensity { get; set; } = 1f;

    /// <summary>World units at which a point or spot light has faded to nothing.</summary>
    [TemplateField]
    public float range { get; set; } = 10f;

    /// <summary>A spot light's full cone angle, in degrees.</summary>
    [TemplateField]
    public float spotAngle { get; set; } = 30f;

    /// <inheritdoc/>
    protected override void OnEnable() => SceneObjects.Lights.Add(this);

    /// <inheritdoc/>
    protected override void OnDisable() => SceneObjects.Lights.Remove(this);
}
