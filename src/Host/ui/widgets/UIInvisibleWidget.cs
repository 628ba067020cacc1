using System.Numerics;
using Platform.Rendering;
using Platform.Widgets;

namespace Host.UI;

/// <summary>
/// A widget that owns a draw call in its panel at its depth and draws nothing: its one quad lies
/// on a line and covers no pixel. Renderers drawn outside the panels take its draw call's render
/// queue to slot into the widget order. Its main texture is an empty one of its own.
/// </summary>
public class UIInvisibleWidget : InvisibleWidget
{
    readonly Texture _tex = new("UIInvisibleWidget", 0, 0);

    /// <summary>The empty texture; a texture set here is ignored.</summary>
    public override Texture? mainTexture
    {
        get => _tex;
        set { }
    }

    /// <inheritdoc/>
    protected override void Awake()
    {
        base.Awake();
        fillGeometry = false;
        FillOnce(geometry);
    }

    internal static void FillOnce(WidgetGeometry geometry)
    {
        geometry.Clear();
        geometry.verts.Add(new Vector3(1f, 0f, 0f));
        geometry.verts.Add(new Vector3(2f, 0f, 0f));
        geometry.verts.Add(new Vector3(3f, 0f, 0f));
        geometry.verts.Add(new Vector3(4f, 0f, 0f));
        geometry.uvs.Add(new Vector2(0f, 0f));
        geometry.uvs.Add(new Vector2(0f, 1f));
        geometry.uvs.Add(new Vector2(1f, 1f));
        geometry.uvs.Add(new Vector2(1f, 0f));
        for (int i = 0; i < 4; i++)
        {
            geometry.cols.Add(ColorF.White);
        }
    }
}
