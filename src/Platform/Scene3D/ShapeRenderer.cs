using Platform.Engine;
using Platform.Rendering;
using Platform.Scripting;

namespace Platform.Scene3D;

/// <summary>
/// Draws one built-in mesh (<see cref="PrimitiveShape"/>) at its node, for the cameras that see the
/// node's layer, lit by the scene's lights unless <see cref="unlit"/>. Main thread only.
/// </summary>
[ScriptVisible]
public sealed class ShapeRenderer : Behaviour
{
    [TemplateField]
    public PrimitiveShape shape { get; set; } = PrimitiveShape.Cube;

    /// <summary>Multiplies the texture (white when none); alpha below 1 blends.</summary>
    [TemplateField]
    public ColorF color { get; set; } = ColorF.White;

    /// <summary>Optional; mapped with the mesh's own coordinates.</summary>
    [TemplateField]
    public Texture? texture { get; set; }

    /// <summary>Drawn in its colour alone, without lighting (glows, markers).</summary>
    [TemplateField]
    public bool unlit { get; set; }

    /// <inheritdoc/>
    protected override void OnEnable() => SceneObjects.Shapes.Add(this);

    /// <inheritdoc/>
    protected override void OnDisable() => SceneObjects.Shapes.Remove(this);
}
