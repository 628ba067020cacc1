using System.Numerics;
using Platform.Rendering;
using Platform.Scripting;
using Platform.Engine;

namespace Platform.Widgets;

/// <summary>A whole texture (or a part of it, <see cref="uvRect"/>) stretched over the widget, optionally cut by a fill amount.</summary>
[ScriptVisible]
public sealed class TextureWidget : Widget
{
    Texture? _texture;
    Material? _material;
    Vector4 _uvRect = new(0, 0, 1, 1);
    float _fillAmount = 1f;

    [TemplateField]
    public override Texture? mainTexture
    {
        get => IsNone(_texture) ? _material?.mainTexture : _texture;
        set
        {
            if (!ReferenceEquals(_texture, value))
            {
                _texture = value;
                MarkAsChanged();
            }
        }
    }

    public override Material? material
    {
        get => IsNone(_material) ? Panel.DefaultMaterial : _material;
        set
        {
            if (!ReferenceEquals(_material, value))
            {
                _material = value;
                MarkAsChanged();
            }
        }
    }

    /// <summary>
    /// The material's shader; setting one gives the widget a material of its own made from it
    /// (views name effect programs this way), none goes back to the default material.
    /// </summary>
    [TemplateField]
    public override Shader? shader
    {
        get => material?.shader;
        set => material = value is null ? null : new Material(value) { Name = value.Name };
    }

    /// <summary>Part of the texture drawn: x, y (from the bottom), width, height, in 0..1.</summary>
    [TemplateField]
    public Vector4 uvRect
    {
        get => _uvRect;
        set => SetAndMark(ref _uvRect, value);
    }

    /// <summary>Left-to-right cut, 0 to 1.</summary>
    [TemplateField]
    public float fillAmount
    {
        get => _fillAmount;
        set => SetAndMark(ref _fillAmount, Math.Clamp(value, 0f, 1f));
    }

    public override void MakePixelPerfect()
    {
        base.MakePixelPerfect();
        var t = mainTexture;
        if (t is not null)
        {
            width = (int)(t.Width * _uvRect.Z);
            height = (int)(t.Height * _uvRect.W);
        }
    }

    public override void OnFill(WidgetGeometry g)
    {
        if (mainTexture is null || _fillAmount <= 0f)
        {
            return;
        }
        var d = drawingDimensions;
        float x1 = d.X + (d.Z - d.X) * _fillAmount;
        float u0 = _uvRect.X;
        float u1 = _uvRect.X + _uvRect.Z * _fillAmount;
        // The rectangle's v counts from the bottom; texture rows count from the top.
        float vBottom = 1f - _uvRect.Y;
        float vTop = 1f - (_uvRect.Y + _uvRect.W);
        g.AddQuad(d.X, d.Y, x1, d.W, u0, vBottom, u1, vTop, color);
    }
}
