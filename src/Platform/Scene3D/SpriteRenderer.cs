using System.Numerics;
using Platform.Engine;
using Platform.Rendering;
using Platform.Scripting;

namespace Platform.Scene3D;

/// <summary>
/// Draws a texture on a flat rectangle in the 3D scene, unlit, after the meshes: in the node's
/// XY plane, or turned to face the camera when <see cref="billboard"/> is set. Its size is in
/// world units before the node's scale; the node sits at the rectangle's centre. Main thread only.
/// </summary>
[ScriptVisible]
public sealed class SpriteRenderer : Behaviour
{
    [TemplateField]
    public Texture? texture { get; set; }

    [TemplateField]
    public ColorF color { get; set; } = ColorF.White;

    /// <summary>Width and height in world units.</summary>
    [TemplateField]
    public Vector2 size { get; set; } = Vector2.One;

    /// <summary>The part of the texture shown: x, y, width, height in 0..1, y from the bottom.</summary>
    [TemplateField]
    public Vector4 uvRect { get; set; } = new(0f, 0f, 1f, 1f);

    [TemplateField]
    public bool billboard { get; set; }

    /// <inheritdoc/>
    protected override void OnEnable() => SceneObjects.Sprites.Add(this);

    /// <inheritdoc/>
    protected override void OnDisable() => SceneObjects.Sprites.Remove(this);
}
