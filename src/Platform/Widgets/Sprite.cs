using Platform.Engine;
using Platform.Rendering;
using Platform.Scripting;

namespace Platform.Widgets;

/// <summary>
/// A sprite from an <see cref="Atlas"/>: simple (stretched), sliced (nine slices whose borders keep
/// their size) or filled (cut along a direction); flippable. Without an atlas or with an unknown
/// name it draws nothing. Carries the per-language sprite names that views set.
/// </summary>
[ScriptVisible]
public sealed class Sprite : Widget
{
    Atlas? _atlas;
    string _spriteName = string.Empty;
    SpriteType _type = SpriteType.Simple;
    Flip _flip = Flip.Nothing;
    float _fillAmount = 1f;
    FillDirection _fillDirection = FillDirection.Horizontal;
    bool _invert;

    /// <summary>The sprite has per-language names.</summary>
    [TemplateField]
    public bool mIsMulitLanguage;

    /// <summary>Language codes, parallel to <see cref="mMulitLanguageList"/>.</summary>
    [TemplateField]
    public string[] mCommonSupLang = [];

    /// <summary>Sprite names, one a language code.</summary>
    [TemplateField]
    public string[] mMulitLanguageList = [];

    /// <summary>Resize to the sprite's pixel size after a language switch.</summary>
    [TemplateField]
    public bool mIsMulitLanguageSnap;

    /// <summary>Where <see cref="ResetMuliteLanguage"/> gets the languages the app supports (the host sets it).</summary>
    [ScriptHidden]
    public static Func<IReadOnlyList<string>>? CommonLanguages { get; set; }

    [TemplateField]
    public Atlas? atlas
    {
        get => IsNone(_atlas) ? null : _atlas;
        set
        {
            if (!ReferenceEquals(_atlas, value))
            {
                _atlas = value;
                MarkAsChanged();
            }
        }
    }

    [TemplateField]
    public string spriteName
    {
        get => _spriteName;
        set
        {
            value ??= string.Empty;
            if (_spriteName != value)
            {
                _spriteName = value;
                MarkAsChanged();
            }
        }
    }

    [TemplateField]
    public SpriteType type
    {
        get => _type;
        set => SetAndMark(ref _type, value);
    }

    [TemplateField]
    public Flip flip
    {
        get => _flip;
        set => SetAndMark(ref _flip, value);
    }

    [TemplateField]
    public float fillAmount
    {
        get => _fillAmount;
        set => SetAndMark(ref _fillAmount, Math.Clamp(value, 0f, 1f));
    }

    [TemplateField]
    public FillDirection fillDirection
    {
        get => _fillDirection;
        set => SetAndMark(ref _fillDirection, value);
    }

    /// <summary>Fill from the other end (right to left, top to bottom).</summary>
    [TemplateField]
    public bool invert
    {
        get => _invert;
        set => SetAndMark(ref _invert, value);
    }

    /// <summary>The sprite's table entry, or null.</summary>
    public SpriteData? GetAtlasSprite() => atlas?.GetSprite(_spriteName);

    public override Material? material { get => atlas?.spriteMaterial; set { } }

    public override Texture? mainTexture { get => atlas?.texture; set { } }

    /// <summary>Resizes to the sprite's size in atlas pixels.</summary>
    public override void MakePixelPerfect()
    {
        base.MakePixelPerfect();
        var s = GetAtlasSprite();
        if (s is not null && _type is SpriteType.Simple or SpriteType.Filled)
        {
            width = s.width;
            height = s.height;
        }
    }

    /// <summary>Switches to the sprite name of the player's stored language, when the sprite has one for it.</summary>
    public void InitLanguageList()
    {
        string lang = Preferences.GetString("SelectLanguage", "en");
        int index = Array.IndexOf(mCommonSupLang, lang);
        if (index < 0 || index >= mMulitLanguageList.Length || string.IsNullOrEmpty(mMulitLanguageList[index]))
        {
            return;
        }
        spriteName = mMulitLanguageList[index];
        if (mIsMulitLanguageSnap)
        {
            var s = GetAtlasSprite();
            if (s is not null)
            {
                width = s.width;
                height = s.height;
            }
        }
    }

    /// <summary>Rebuilds the two per-language arrays from the supported languages and the atlas's "base_code" sprites.</summary>
    public void ResetMuliteLanguage()
    {
        if (!mIsMulitLanguage)
        {
            return;
        }
        var codes = CommonLanguages?.Invoke() ?? [];
        string baseName = _spriteName.Length >= 3 ? _spriteName[..^3] : string.Empty;
        mCommonSupLang = new string[codes.Count];
        mMulitLanguageList = new string[codes.Count];
        for (int i = 0; i < codes.Count; i++)
        {
            string code = codes[i].ToLowerInvariant();
            mCommonSupLang[i] = code;
            string candidate = $"{baseName}_{code}";
            mMulitLanguageList[i] = atlas?.GetSprite(candidate) is not null ? candidate : string.Empty;
        }
    }

    /// <inheritdoc/>
    public override void OnFill(WidgetGeometry g)
    {
        var a = atlas;
        var s = a?.GetSprite(_spriteName);
        if (a is null || s is null || a.width == 0 || a.height == 0)
        {
            return;
        }
        float iw = 1f / a.width;
        float ih = 1f / a.height;
        // Outer UVs: u left to right, v top (y from the top of the atlas) to bottom. They sit on
        // the centres of the sprite's edge texels, not on the texel edges: a stretched sprite's
        // first and last pixels would otherwise be mixed half and half by bilinear filtering with
        // the atlas's next texel (transparent, or another sprite), and fade or bleed over as many
        // pixels as one texel is stretched to.
        float u0 = (s.x + HalfTexel(s.width)) * iw;
        float u1 = (s.x + s.width - HalfTexel(s.width)) * iw;
        float vTop = (s.y + HalfTexel(s.height)) * ih;
        float vBottom = (s.y + s.height - HalfTexel(s.height)) * ih;
        if (_flip is Flip.Horizontally or Flip.Both)
        {
            (u0, u1) = (u1, u0);
        }
        if (_flip is Flip.Vertically or Flip.Both)
        {
            (vTop, vBottom) = (vBottom, vTop);
        }
        var d = drawingDimensions;
        var c = color;
        switch (_type)
        {
            case SpriteType.Sliced when s.hasBorder:
                FillSliced(g, s, d, u0, u1, vTop, vBottom, iw, ih, c);
                break;
            case SpriteType.Filled:
                FillFilled(g, d, u0, u1, vTop, vBottom, c);
                break;
            default:
                g.AddQuad(d.X, d.Y, d.Z, d.W, u0, vBottom, u1, vTop, c);
                break;
        }
    }

    void FillFilled(WidgetGeometry g, System.Numerics.Vector4 d, float u0, float u1, float vTop, float vBottom, ColorF c)
    {
        if (_fillAmount <= 0f)
        {
            return;
        }
        float x0 = d.X, y0 = d.Y, x1 = d.Z, y1 = d.W;
        if (_fillDirection == FillDirection.Horizontal)
        {
            float cut = (x1 - x0) * _fillAmount;
            float uCut = (u1 - u0) * _fillAmount;
            if (_invert)
            {
                x0 = x1 - cut;
                u0 = u1 - uCut;
            }
            else
            {
                x1 = x0 + cut;
                u1 = u0 + uCut;
            }
        }
        else
        {
            float cut = (y1 - y0) * _fillAmount;
            float vCut = (vTop - vBottom) * _fillAmount;
            if (_invert)
            {
                y0 = y1 - cut;
                vBottom = vTop - vCut;
            }
            else
            {
                y1 = y0 + cut;
                vTop = vBottom + vCut;
            }
        }
        g.AddQuad(x0, y0, x1, y1, u0, vBottom, u1, vTop, c);
    }

    // Half a texel, or nothing for a sprite with no texels to spare.
    static float HalfTexel(int size) => size > 1 ? 0.5f : 0f;

    static void FillSliced(WidgetGeometry g, SpriteData s, System.Numerics.Vector4 d, float u0, float u1, float vTop, float vBottom, float iw, float ih, ColorF c)
    {
        float w = d.Z - d.X;
        float h = d.W - d.Y;
        // Borders never overlap: a widget smaller than its borders shrinks them in proportion.
        float bl = s.borderLeft, br = s.borderRight, bt = s.borderTop, bb = s.borderBottom;
        if (bl + br > w && bl + br > 0)
        {
            float k = w / (bl + br);
            bl *= k;
            br *= k;
        }
        if (bt + bb > h && bt + bb > 0)
        {
            float k = h / (bt + bb);
            bt *= k;
            bb *= k;
        }
        Span<float> xs = [d.X, d.X + bl, d.Z - br, d.Z];
        Span<float> ys = [d.Y, d.Y + bb, d.W - bt, d.W];
        // The slice lines inside lie on texel edges (both sides of a line are the sprite's own
        // texels); only the outer edges are drawn in to texel centres. A flipped sprite runs the
        // lines the other way.
        bool flipU = u1 < u0;
        bool flipV = vTop > vBottom;
        float left = (flipU ? s.x + s.width - s.borderLeft : s.x + s.borderLeft) * iw;
        float right = (flipU ? s.x + s.borderRight : s.x + s.width - s.borderRight) * iw;
        float bottom = (flipV ? s.y + s.borderBottom : s.y + s.height - s.borderBottom) * ih;
        float top = (flipV ? s.y + s.height - s.borderTop : s.y + s.borderTop) * ih;
        Span<float> us = [u0, left, right, u1];
        Span<float> vs = [vBottom, bottom, top, vTop];
        for (int row = 0; row < 3; row++)
        {
            if (ys[row + 1] <= ys[row])
            {
                continue;
            }
            for (int col = 0; col < 3; col++)
            {
                if (xs[col + 1] <= xs[col])
                {
                    continue;
                }
                g.AddQuad(xs[col], ys[row], xs[col + 1], ys[row + 1], us[col], vs[row], us[col + 1], vs[row + 1], c);
            }
        }
    }
}
