using System.Numerics;
using Platform.Engine;
using Platform.Rendering;
using Platform.Scripting;

namespace Platform.Widgets;

/// <summary>
/// Text drawn with a <see cref="DynamicFont"/>. Glyphs are rasterised at the size the text has on
/// the screen (font size times the UI root's screen pixels per unit, in whole pixels), so text
/// stays crisp at any window size; the label refills itself when that size changes, and while the
/// window is being resized it takes the nearest of a few coarse sizes, so a drag does not
/// rasterise every size it passes. Supports "\n" breaks, wrapping to the width, alignment, shadow
/// and outline effects, a vertical gradient and a caret (input fields show it). What happens to
/// text that does not fit the rectangle is <see cref="overflowMethod"/>.
/// </summary>
[ScriptVisible]
public sealed class Label : Widget
{
    static readonly Dictionary<DynamicFont, Material> s_materials = new(ReferenceEqualityComparer.Instance);

    /// <summary>ShrinkContent makes text no smaller than this share of <see cref="fontSize"/>; past it, lines are cut.</summary>
    public const float MinShrinkScale = 0.5f;

    // Pixel sizes a resize in progress rasterises at: about 12 % apart, so the text on screen is at
    // most 6 % off its exact size until the drag settles.
    static readonly int[] s_resizeSizes = [6, 7, 8, 9, 10, 11, 12, 14, 16, 18, 20, 22, 25, 28, 32, 36, 40, 45, 50, 56, 63, 71, 80, 90, 100, 112, 126, 141, 158, 177, 198, 222, 249, 279, 312, 350, 392, 439, 492];

    [NonCopied]
    int _rasterSize;

    [NonCopied]
    int _filledRaster;

    [NonCopied]
    int _filledGeneration;

    [NonCopied]
    int _caret = -1;

    [NonCopied]
    int _caretCodepoint = -1;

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

    [TemplateField]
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

    [TemplateField]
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
    [TemplateField]
    public int fontSize
    {
        get => _fontSize;
        set => Set(ref _fontSize, Math.Clamp(value, 1, 256));
    }

    [TemplateField]
    public TextAlignment alignment
    {
        get => _alignment;
        set => Set(ref _alignment, value);
    }

    [TemplateField]
    public LabelOverflow overflowMethod
    {
        get => _overflow;
        set => Set(ref _overflow, value);
    }

    [TemplateField]
    public LabelEffect effectStyle
    {
        get => _effectStyle;
        set => Set(ref _effectStyle, value);
    }

    [TemplateField]
    public ColorF effectColor
    {
        get => _effectColor;
        set => Set(ref _effectColor, value);
    }

    [TemplateField]
    public Vector2 effectDistance
    {
        get => _effectDistance;
        set => Set(ref _effectDistance, value);
    }

    [TemplateField]
    public bool applyGradient
    {
        get => _applyGradient;
        set => Set(ref _applyGradient, value);
    }

    [TemplateField]
    public ColorF gradientTop
    {
        get => _gradientTop;
        set => Set(ref _gradientTop, value);
    }

    [TemplateField]
    public ColorF gradientBottom
    {
        get => _gradientBottom;
        set => Set(ref _gradientBottom, value);
    }

    [TemplateField]
    public int spacingX
    {
        get => _spacingX;
        set => Set(ref _spacingX, value);
    }

    [TemplateField]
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

    /// <summary>The pixel size glyphs are rasterised at for the current screen (and the current resize, if one is going on).</summary>
    public int rasterSize => RasterFor(_fontSize);

    /// <summary>The pixel size of the glyphs at the last fill (smaller than <see cref="rasterSize"/> when the text was shrunk); 0 before.</summary>
    internal int filledRasterSize => _filledRaster;

    /// <summary>Size of the text as laid out at the last fill, in design units.</summary>
    public Vector2 printedSize { get; private set; }

    /// <summary>The line height the last fill drew with, in design units: <see cref="fontSize"/>, or less when ShrinkContent shrank the text.</summary>
    public float printedFontSize { get; private set; }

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

    /// <summary>Shows a caret before the UTF-16 index of <see cref="text"/> (its end when past it); -1 hides it.</summary>
    internal void SetCaret(int index)
    {
        index = index < 0 ? -1 : index;
        if (_caret != index)
        {
            _caret = index;
            MarkAsChanged();
        }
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
        else if (_filledRaster > 0 && font.UseSize(_filledRaster) != _filledGeneration)
        {
            // The font gave this size's glyphs up (or found room for one that had none): the quads
            // point at pages that now hold other glyphs. Saying so also keeps the size in use.
            MarkAsChanged();
        }
    }

    static int RasterFor(float designSize)
    {
        int exact = Math.Max(1, (int)MathF.Round(designSize * UIRoot.ScreenPixelsPerUnit));
        return Screen.IsResizing ? ResizeStep(exact) : exact;
    }

    // The nearest coarse size (by ratio), for text drawn while the window is being resized.
    static int ResizeStep(int exact)
    {
        var steps = s_resizeSizes;
        if (exact <= steps[0])
        {
            return exact;
        }
        for (int i = 1; i < steps.Length; i++)
        {
            if (exact <= steps[i])
            {
                return exact * exact <= steps[i - 1] * steps[i] ? steps[i - 1] : steps[i];
            }
        }
        return exact;
    }

    /// <summary>The size the text would take wrapped at that width, in design units.</summary>
    public Vector2 Measure(float wrapWidth)
    {
        int raster = rasterSize;
        var f = font;
        f.RequestCharacters(_text, raster);
        Decode();
        Layout(f, raster, (float)_fontSize / raster, wrapWidth, out float widest, out int lines, out _);
        return new Vector2(widest, BlockHeight(lines, _fontSize));
    }

    /// <inheritdoc/>
    public override void OnFill(WidgetGeometry g)
    {
        _rasterSize = rasterSize;
        _filledRaster = 0;
        var f = font;
        if (!f.HasFaces || (_text.Length == 0 && _caret < 0))
        {
            printedSize = Vector2.Zero;
            printedFontSize = _fontSize;
            return;
        }
        bool wrap = _overflow != LabelOverflow.ResizeFreely;
        if (!wrap)
        {
            var natural = Measure(float.PositiveInfinity);
            // The setters would mark the label changed again; the fill already uses the new size.
            SetDimensionsQuietly((int)MathF.Ceiling(natural.X), (int)MathF.Ceiling(natural.Y));
        }
        float wrapWidth = wrap ? width : float.PositiveInfinity;
        float size = _fontSize;
        int raster = _rasterSize;
        bool cut = _overflow == LabelOverflow.ClampContent;
        if (_overflow == LabelOverflow.ShrinkContent)
        {
            size = ShrinkToFit(f, _rasterSize, out bool fits, ref raster);
            cut = !fits;
        }
        float scale = size / raster;
        f.RequestCharacters(_text, raster);
        Decode();

        // Lay the lines out once to learn the block's height and the pages its glyphs are on (and
        // to mark the wrap points), then place the block in the rectangle.
        Layout(f, raster, scale, wrapWidth, out float widest, out int lineCount, out int pages);
        if (cut)
        {
            lineCount = Math.Min(lineCount, Math.Max(1, (int)MathF.Floor((height + _spacingY + 0.5f) / (size + _spacingY))));
        }
        float lineStep = size + _spacingY;
        float blockHeight = BlockHeight(lineCount, size);
        if (_overflow == LabelOverflow.ResizeHeight)
        {
            SetDimensionsQuietly(width, (int)MathF.Ceiling(blockHeight));
        }
        printedSize = new Vector2(widest, blockHeight);
        printedFontSize = size;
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
        int caretPage = pages == 0 ? 0 : System.Numerics.BitOperations.TrailingZeroCount(pages);
        pages |= 1 << caretPage;
        // Effects first, so the text itself draws over them; within a pass, one run of quads per
        // glyph page (quads on different pages cannot share a draw call).
        for (int copy = 0; copy <= effectCopies; copy++)
        {
            bool main = copy == effectCopies;
            Vector2 offset = main ? Vector2.Zero : EffectOffset(copy);
            for (int page = 0; page < f.Pages.Count; page++)
            {
                if ((pages & (1 << page)) == 0)
                {
                    continue;
                }
                g.UseTexture(f.Pages[page]);
                bool caret = main && page == caretPage && _caretCodepoint >= 0;
                float lineTop = top;
                int start = 0;
                for (int line = 0; line < lineCount; line++)
                {
                    int end = NextLineEnd(f, start, raster, scale, wrapWidth, out float lineWidth);
                    float x = align switch
                    {
                        TextAlignment.Left => d.X,
                        TextAlignment.Right => d.Z - lineWidth,
                        _ => (d.X + d.Z) * 0.5f - lineWidth * 0.5f,
                    };
                    EmitLine(g, f, start, end, raster, scale, size, x + offset.X, lineTop + offset.Y, main, page, caret);
                    lineTop -= lineStep;
                    start = end + 1;
                }
            }
        }
        _filledRaster = raster;
        _filledGeneration = f.UseSize(raster);
    }

    float BlockHeight(int lines, float size) => lines * size + Math.Max(0, lines - 1) * _spacingY;

    // Counts the lines at that width (marking wrap points), the widest of them, and the pages
    // (a bit each) that the visible glyphs lie on.
    void Layout(DynamicFont f, int raster, float scale, float wrapWidth, out float widest, out int lines, out int pages)
    {
        widest = 0;
        lines = 0;
        pages = 0;
        int start = 0;
        while (start <= _codepoints.Count)
        {
            int end = NextLineEnd(f, start, raster, scale, wrapWidth, out float lineWidth);
            widest = MathF.Max(widest, lineWidth);
            lines++;
            for (int i = start; i < end; i++)
            {
                if (!ColourCodes.IsMarker(_codepoints[i]) && f.TryGetGlyph(_codepoints[i], raster, out var glyph) && glyph.Width > 0)
                {
                    pages |= 1 << glyph.Page;
                }
            }
            start = end + 1;
            if (end >= _codepoints.Count)
            {
                break;
            }
        }
    }

    // The largest line height, down to the minimum share of the font size, at which the text
    // wrapped to the width fits the rectangle. Sizes are tried with the glyphs of the full size
    // scaled down (advances scale with the size), so the search rasterises nothing; the size found
    // is then checked with its own glyphs, whose rounded advances can differ a little.
    float ShrinkToFit(DynamicFont f, int fullRaster, out bool fits, ref int raster)
    {
        int full = _fontSize;
        int smallest = Math.Max(1, (int)MathF.Ceiling(full * MinShrinkScale));
        f.RequestCharacters(_text, fullRaster);
        if (FitsAt(f, fullRaster, full))
        {
            fits = true;
            return full;
        }
        int best = -1;
        int lo = smallest;
        int hi = full - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) / 2;
            if (FitsAt(f, fullRaster, mid))
            {
                best = mid;
                lo = mid + 1;
            }
            else
            {
                hi = mid - 1;
            }
        }
        fits = best > 0;
        int size = fits ? best : smallest;
        raster = RasterFor(size);
        for (int attempt = 0; fits && attempt < 2 && size > smallest; attempt++)
        {
            f.RequestCharacters(_text, raster);
            if (FitsAt(f, raster, size))
            {
                break;
            }
            size--;
            raster = RasterFor(size);
        }
        return size;
    }

    // Whether the text fits the rectangle at line height size, laid out with the glyphs of
    // glyphRaster pixels scaled to that size.
    bool FitsAt(DynamicFont f, int glyphRaster, float size)
    {
        Decode();
        Layout(f, glyphRaster, size / glyphRaster, width, out float widest, out int lines, out _);
        return BlockHeight(lines, size) <= height + 0.5f && widest <= width + 0.5f;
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

    void EmitLine(WidgetGeometry g, DynamicFont f, int start, int end, int raster, float scale, float size, float x, float lineTop, bool main, int page, bool caret)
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
            if (caret && i == _caretCodepoint)
            {
                EmitCaret(g, f, pen, lineTop, size);
            }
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
            if (glyph.Width > 0 && glyph.Page == page)
            {
                float x0 = pen + glyph.OffsetX * scale;
                float y1 = lineTop - glyph.OffsetY * scale;
                float x1 = x0 + glyph.Width * scale;
                float y0 = y1 - glyph.Height * scale;
                // A code's colour replaces the label's own, keeping its alpha; effects keep theirs.
                var tint = main && _codeColours.Count > 0 ? WithAlpha(_codeColours[^1], baseColor.a) : baseColor;
                if (main && _applyGradient)
                {
                    float tTop = Math.Clamp((lineTop - y1) / size, 0f, 1f);
                    float tBottom = Math.Clamp((lineTop - y0) / size, 0f, 1f);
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
        if (caret && end == _caretCodepoint)
        {
            EmitCaret(g, f, pen, lineTop, size);
        }
    }

    void EmitCaret(WidgetGeometry g, DynamicFont f, float x, float lineTop, float size)
    {
        // At least one screen pixel wide, whatever the UI's scale.
        float w = MathF.Max(1f / MathF.Max(0.01f, UIRoot.ScreenPixelsPerUnit), size * 0.06f);
        var uv = f.WhiteUv;
        g.AddQuad(x - w * 0.5f, lineTop - size, x + w * 0.5f, lineTop, uv.X, uv.Y, uv.X, uv.Y, color);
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
    // break marker so that "end + 1" continues at i (and so does a caret that stood before i).
    int InsertBreak(int i)
    {
        _codepoints.Insert(i, '\n');
        if (_caretCodepoint >= i)
        {
            _caretCodepoint++;
        }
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
        _caretCodepoint = -1;
        for (int i = 0; i < _text.Length; i++)
        {
            if (i == _caret)
            {
                _caretCodepoint = _codepoints.Count;
            }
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
        if (_caret >= _text.Length)
        {
            _caretCodepoint = _codepoints.Count;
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
