using System.Numerics;
using Platform.Engine;
using Platform.Rendering;
using Platform.Scripting;

namespace Platform.Widgets;

/// <summary>
/// Text drawn with a <see cref="DynamicFont"/>. Glyphs are rasterised at the size the text has on
/// the screen (font size times the UI root's screen pixels per unit), so text stays crisp at any
/// window size; the label refills itself when that size changes. Supports "\n" breaks, wrapping to
/// the width, alignment, shadow and outline effects and a vertical gradient.
/// </summary>
[ScriptVisible]
public sealed class Label : Widget
{
    static readonly Dictionary<DynamicFont, Material> s_materials = new(ReferenceEqualityComparer.Instance);

    [NonCopied]
    int _rasterSize;

    [NonCopied]
    readonly List<int> _codepoints = new();

    // Colours started by the codes of the text, innermost last; used while a fill emits lines.
    [NonCopied]
    readonly List<ColorF> _codeColours = new();

    DynamicFont? _font;
    string _text = string.Empty;
    int _fontSize = 24;
    TextAlignment _alignment = TextAlignment.Automatic;
    LabelOverflow _overflow = LabelOverflow.ShrinkContent;
    LabelEffect _effectStyle = LabelEffect.None;
    ColorF _effectColor = ColorF.Black;
    Vector2 _effectDistance = new(1, 1);
    bool _applyGradient;
    ColorF _gradientTop = ColorF.White;
    ColorF _gradientBottom = new(0.7f, 0.7f, 0.7f, 1f);
    int _spacingX;
    int _spacingY;
    bool _supportEncoding = true;

    public DynamicFont font
    {
        get => IsNone(_font) ? DynamicFont.Default : _font!;
        set
        {
            if (!ReferenceEquals(_font, value))
            {
                _font = value;
                MarkAsChanged();
            }
        }
    }

    public string text
    {
        get => _text;
        set
        {
            value ??= string.Empty;
            if (_text != value)
            {
                _text = value;
                MarkAsChanged();
            }
        }
    }

    /// <summary>Line height in design units.</summary>
    public int fontSize
    {
        get => _fontSize;
        set => Set(ref _fontSize, Math.Clamp(value, 1, 256));
    }

    public TextAlignment alignment
    {
        get => _alignment;
        set => Set(ref _alignment, value);
    }

    public LabelOverflow overflowMethod
    {
        get => _overflow;
        set => Set(ref _overflow, value);
    }

    public LabelEffect effectStyle
    {
        get => _effectStyle;
        set => Set(ref _effectStyle, value);
    }

    public ColorF effectColor
    {
        get => _effectColor;
        set => Set(ref _effectColor, value);
    }

    public Vector2 effectDistance
    {
        get => _effectDistance;
        set => Set(ref _effectDistance, value);
    }

    public bool applyGradient
    {
        get => _applyGradient;
        set => Set(ref _applyGradient, value);
    }

    public ColorF gradientTop
    {
        get => _gradientTop;
        set => Set(ref _gradientTop, value);
    }

    public ColorF gradientBottom
    {
        get => _gradientBottom;
        set => Set(ref _gradientBottom, value);
    }

    public int spacingX
    {
        get => _spacingX;
        set => Set(ref _spacingX, value);
    }

    public int spacingY
    {
        get => _spacingY;
        set => Set(ref _spacingY, value);
    }

    /// <summary>Whether "[RRGGBB]" and "[-]" in the text colour what they enclose instead of showing.</summary>
    public bool supportEncoding
    {
        get => _supportEncoding;
        set => Set(ref _supportEncoding, value);
    }

    public override Material? material
    {
        get
        {
            var f = font;
            if (!s_materials.TryGetValue(f, out var m))
            {
                m = new Material(Shader.Default) { Name = f.Name, mainTexture = f.Atlas };
                s_materials[f] = m;
            }
            return m;
        }
        set { }
    }

    public override Texture? mainTexture { get => font.Atlas; set { } }

    /// <summary>The pixel size glyphs are rasterised at for the current screen.</summary>
    public int rasterSize => Math.Max(1, (int)MathF.Round(_fontSize * UIRoot.ScreenPixelsPerUnit));

    /// <summary>Size of the text as laid out at the last fill, in design units.</summary>
    public Vector2 printedSize { get; private set; }

    /// <summary>Rasterises the label's characters now (they are otherwise made at the first draw).</summary>
    public void RequestCharacters() => font.RequestCharacters(_text, rasterSize);

    /// <summary>Sizes the widget to its text.</summary>
    public override void MakePixelPerfect()
    {
        base.MakePixelPerfect();
        var size = Measure(float.PositiveInfinity);
        width = (int)MathF.Ceiling(size.X);
        height = (int)MathF.Ceiling(size.Y);
    }

    void Set<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            MarkAsChanged();
        }
    }

    internal override void CheckForChanges()
    {
        if (_rasterSize != rasterSize)
        {
            MarkAsChanged();
        }
    }

    /// <summary>The size the text would take wrapped at that width, in design units.</summary>
    public Vector2 Measure(float wrapWidth)
    {
        int raster = rasterSize;
        float scale = (float)_fontSize / raster;
        var f = font;
        f.RequestCharacters(_text, raster);
        Decode();
        float widest = 0;
        int lines = 0;
        int start = 0;
        while (start <= _codepoints.Count)
        {
            int end = NextLineEnd(f, start, raster, scale, wrapWidth, out float lineWidth);
            widest = MathF.Max(widest, lineWidth);
            lines++;
            start = end + 1;
            if (end >= _codepoints.Count)
            {
                break;
            }
        }
        return new Vector2(widest, lines * _fontSize + Math.Max(0, lines - 1) * _spacingY);
    }

    /// <inheritdoc/>
    public override void OnFill(WidgetGeometry g)
    {
        _rasterSize = rasterSize;
        int raster = _rasterSize;
        float scale = (float)_fontSize / raster;
        var f = font;
        if (!f.HasFaces || _text.Length == 0)
        {
            printedSize = Vector2.Zero;
            return;
        }
        bool wrap = _overflow != LabelOverflow.ResizeFreely;
        if (!wrap)
        {
            var size = Measure(float.PositiveInfinity);
            // The setters would mark the label changed again; the fill already uses the new size.
            SetDimensionsQuietly((int)MathF.Ceiling(size.X), (int)MathF.Ceiling(size.Y));
        }
        f.RequestCharacters(_text, raster);
        Decode();
        float wrapWidth = wrap ? width : float.PositiveInfinity;

        // Lay the lines out once to learn the block's height, then place it in the rectangle.
        int lineCount = 0;
        float widest = 0;
        for (int start = 0; start <= _codepoints.Count;)
        {
            int end = NextLineEnd(f, start, raster, scale, wrapWidth, out float w);
            widest = MathF.Max(widest, w);
            lineCount++;
            start = end + 1;
            if (end >= _codepoints.Count)
            {
                break;
            }
        }
        float lineStep = _fontSize + _spacingY;
        float blockHeight = lineCount * _fontSize + Math.Max(0, lineCount - 1) * _spacingY;
        if (_overflow == LabelOverflow.ResizeHeight)
        {
            SetDimensionsQuietly(width, (int)MathF.Ceiling(blockHeight));
        }
        printedSize = new Vector2(widest, blockHeight);
        var d = drawingDimensions;
        var p = pivotOffset;
        // Vertical placement follows the pivot: top pivots hang the text from the top edge.
        float top = p.Y switch
        {
            >= 1f => d.W,
            <= 0f => d.Y + blockHeight,
            _ => (d.Y + d.W) * 0.5f + blockHeight * 0.5f,
        };
        var align = _alignment == TextAlignment.Automatic
            ? p.X <= 0f ? TextAlignment.Left : p.X >= 1f ? TextAlignment.Right : TextAlignment.Center
            : _alignment;

        int effectCopies = _effectStyle switch
        {
            LabelEffect.Shadow => 1,
            LabelEffect.Outline => 4,
            LabelEffect.Outline8 => 8,
            _ => 0,
        };
        // Effects first, so the text itself draws over them.
        for (int copy = 0; copy <= effectCopies; copy++)
        {
            bool main = copy == effectCopies;
            Vector2 offset = main ? Vector2.Zero : EffectOffset(copy);
            float lineTop = top;
            int lines = 0;
            for (int start = 0; start <= _codepoints.Count;)
            {
                int end = NextLineEnd(f, start, raster, scale, wrapWidth, out float lineWidth);
                if (_overflow == LabelOverflow.ClampContent && lines > 0 && lineTop - _fontSize < d.Y - 0.5f)
                {
                    break;
                }
                float x = align switch
                {
                    TextAlignment.Left => d.X,
                    TextAlignment.Right => d.Z - lineWidth,
                    _ => (d.X + d.Z) * 0.5f - lineWidth * 0.5f,
                };
                EmitLine(g, f, start, end, raster, scale, x + offset.X, lineTop + offset.Y, main);
                lineTop -= lineStep;
                lines++;
                start = end + 1;
                if (end >= _codepoints.Count)
                {
                    break;
                }
            }
        }
    }

    Vector2 EffectOffset(int copy)
    {
        var e = _effectDistance;
        return _effectStyle == LabelEffect.Shadow
            ? new Vector2(e.X, -e.Y)
            : copy switch
            {
                0 => new Vector2(e.X, -e.Y),
                1 => new Vector2(-e.X, e.Y),
                2 => new Vector2(e.X, e.Y),
                3 => new Vector2(-e.X, -e.Y),
                4 => new Vector2(e.X, 0),
                5 => new Vector2(-e.X, 0),
                6 => new Vector2(0, e.Y),
                _ => new Vector2(0, -e.Y),
            };
    }

    void EmitLine(WidgetGeometry g, DynamicFont f, int start, int end, int raster, float scale, float x, float lineTop, bool main)
    {
        float pen = x;
        var baseColor = main ? color : new ColorF(_effectColor.r, _effectColor.g, _effectColor.b, _effectColor.a * color.a);
        if (start == 0)
        {
            // Each pass over the text starts with no code in force; codes carry across lines.
            _codeColours.Clear();
        }
        for (int i = start; i < end; i++)
        {
            int cp = _codepoints[i];
            if (ColourCodes.IsMarker(cp))
            {
                ApplyColourCode(cp);
                continue;
            }
            if (!f.TryGetGlyph(cp, raster, out var glyph))
            {
                continue;
            }
            if (glyph.Width > 0)
            {
                float x0 = pen + glyph.OffsetX * scale;
                float y1 = lineTop - glyph.OffsetY * scale;
                float x1 = x0 + glyph.Width * scale;
                float y0 = y1 - glyph.Height * scale;
                // A code's colour replaces the label's own, keeping its alpha; effects keep theirs.
                var tint = main && _codeColours.Count > 0 ? WithAlpha(_codeColours[^1], baseColor.a) : baseColor;
                if (main && _applyGradient)
                {
                    float tTop = Math.Clamp((lineTop - y1) / _fontSize, 0f, 1f);
                    float tBottom = Math.Clamp((lineTop - y0) / _fontSize, 0f, 1f);
                    var top = ColorF.Lerp(_gradientTop, _gradientBottom, tTop) * tint;
                    var bottom = ColorF.Lerp(_gradientTop, _gradientBottom, tBottom) * tint;
                    g.AddQuad(x0, y0, x1, y1, glyph.U0, glyph.V1, glyph.U1, glyph.V0, bottom, top);
                }
                else
                {
                    g.AddQuad(x0, y0, x1, y1, glyph.U0, glyph.V1, glyph.U1, glyph.V0, tint);
                }
            }
            pen += glyph.Advance * scale + _spacingX;
        }
    }

    // The end (exclusive, at a '\n' or a wrap point) of the line that starts at start.
    int NextLineEnd(DynamicFont f, int start, int raster, float scale, float wrapWidth, out float lineWidth)
    {
        float pen = 0;
        int lastSpace = -1;
        float widthAtSpace = 0;
        for (int i = start; i < _codepoints.Count; i++)
        {
            int cp = _codepoints[i];
            if (ColourCodes.IsMarker(cp))
            {
                continue;
            }
            if (cp == '\n')
            {
                lineWidth = pen;
                return i;
            }
            float advance = f.TryGetGlyph(cp, raster, out var glyph) ? glyph.Advance * scale + _spacingX : 0;
            if (cp == ' ')
            {
                lastSpace = i;
                widthAtSpace = pen;
            }
            if (pen + advance > wrapWidth + 0.5f && i > start)
            {
                // Break at the last space when there is one on the line (Latin words); CJK text breaks anywhere.
                if (lastSpace > start && !IsWide(cp))
                {
                    lineWidth = widthAtSpace;
                    return lastSpace;
                }
                lineWidth = pen;
                return i - 1 < start ? start : InsertBreak(i);
            }
            pen += advance;
        }
        lineWidth = pen;
        return _codepoints.Count;
    }

    // A wrap without a space: the line ends before i, and i starts the next one. The list gets a
    // break marker so that "end + 1" continues at i.
    int InsertBreak(int i)
    {
        _codepoints.Insert(i, '\n');
        return i;
    }

    static bool IsWide(int cp) => cp >= 0x2E80;

    static ColorF WithAlpha(ColorF c, float alpha) => new(c.r, c.g, c.b, alpha);

    void ApplyColourCode(int marker)
    {
        if (ColourCodes.IsPush(marker))
        {
            _codeColours.Add(ColourCodes.ColourOf(marker));
        }
        else if (_codeColours.Count > 0)
        {
            _codeColours.RemoveAt(_codeColours.Count - 1);
        }
    }

    void Decode()
    {
        _codepoints.Clear();
        for (int i = 0; i < _text.Length; i++)
        {
            if (_supportEncoding && ColourCodes.TryRead(_text, i, out int marker) is int length and > 0)
            {
                _codepoints.Add(marker);
                i += length - 1;
                continue;
            }
            int cp = _text[i];
            if (char.IsHighSurrogate(_text[i]) && i + 1 < _text.Length && char.IsLowSurrogate(_text[i + 1]))
            {
                cp = char.ConvertToUtf32(_text[i], _text[i + 1]);
                i++;
            }
            if (cp != '\r')
            {
                _codepoints.Add(cp);
            }
        }
    }

    void SetDimensionsQuietly(int w, int h)
    {
        bool changed = _changed;
        width = w;
        height = h;
        _changed = changed;
    }
}
