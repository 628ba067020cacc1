using Platform.Engine;
using Platform.Scripting;
using Raylib_cs;

namespace Platform.Rendering;

/// <summary>
/// A dynamic TrueType font: glyphs are rasterised on demand, per code point and pixel size, into
/// glyph pages (2048² textures, white with coverage in alpha) that labels draw from. Several faces
/// can back one font; a character the first face lacks comes from the next (Latin from DejaVu, CJK
/// and full-width forms from WenQuanYi Micro Hei). Rasterising needs no window: it is
/// stb_truetype inside raylib, on the CPU. Main thread only.
/// </summary>
/// <remarks>
/// Glyphs are cached per pixel size. Each size owns shelves (full-width strips of a page); when no
/// page has room, a new page is added, up to <see cref="MaxPages"/> (8 of 2048² by default), and past that the size used
/// least recently gives its shelves up. A size in use in the current frame is never given up, so
/// nothing drawn this frame loses its glyphs; a label whose size was given up sees a new
/// <see cref="UseSize"/> generation and fills again, rasterising what it needs.
/// </remarks>
[ScriptVisible]
public sealed class DynamicFont : EngineObject
{
    /// <summary>Where Debian puts the Latin UI face (fonts-dejavu-core).</summary>
    public const string LatinFacePath = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";

    /// <summary>Where Debian puts the CJK face (fonts-wqy-microhei).</summary>
    public const string CjkFacePath = "/usr/share/fonts/truetype/wqy/wqy-microhei.ttc";

    /// <summary>Side of a glyph page, in pixels.</summary>
    public const int DefaultPageSize = 2048;

    /// <summary>Most glyph pages a font holds (16 MiB of RGBA each, on the CPU and again on the GPU).</summary>
    public const int DefaultMaxPages = 8;

    /// <summary>Largest pixel size rasterised; larger requests are drawn from this size, scaled.</summary>
    public const int MaxSize = 512;

    /// <summary>The system's font folders: faces may come from there or from the app's own folders.</summary>
    public static readonly IReadOnlyList<string> SystemFontFolders = ["/usr/share/fonts", "/usr/local/share/fonts"];
    const int Padding = 1;

    // Shelf heights are rounded up to this step, so glyphs of nearly one height share a shelf.
    const int ShelfStep = 8;

    // Row 0 of every page holds the white texel at (0, 0) and row 1 keeps it apart; shelves start below.
    const int FirstShelfRow = 2;

    static DynamicFont? s_default;
    static int s_generations;

    readonly List<byte[]> _faces = new();
    readonly List<Texture> _pages = new();
    readonly List<GlyphStrips> _strips = new();
    readonly Dictionary<int, SizeCache> _sizes = new();
    readonly List<int> _pending = new();
    long _useClock;
    int _changedPages;
    bool _warnedFull;

    public DynamicFont(string name, IReadOnlyList<string> facePaths) : this(name, facePaths, DefaultPageSize, DefaultMaxPages)
    {
    }

    /// <summary>A font with pages of another size or number (tests make small ones to reach the limits quickly).</summary>
    internal DynamicFont(string name, IReadOnlyList<string> facePaths, int pageSize, int maxPages) : base(name)
    {
        if (pageSize < 16 || maxPages < 1 || maxPages > 30)
        {
            throw new ArgumentOutOfRangeException(nameof(pageSize), "Pages are at least 16 pixels wide, and a font holds 1 to 30 of them.");
        }
        PageSize = pageSize;
        MaxPages = maxPages;
        for (int i = 0; i < facePaths.Count; i++)
        {
            // Scripts can name faces too: a face is read only from the app's folders or the system's font folders.
            if (!TryPlaceFace(facePaths[i], out var face))
            {
                EngineLog.Warning($"font {name}: {facePaths[i]} is not a font file of the app's or the system's font folders");
                continue;
            }
            if (!File.Exists(face))
            {
                EngineLog.Warning($"font {name}: {facePaths[i]} is missing");
                continue;
            }
            var bytes = File.ReadAllBytes(face);
            _faces.Add(TrueTypeCollection.IsCollection(bytes) ? TrueTypeCollection.ExtractFace(bytes) : bytes);
        }
        AddPage();
    }

    static bool TryPlaceFace(string path, out string full)
    {
        full = string.Empty;
        if (string.IsNullOrEmpty(path))
        {
            return false;
        }
        bool placed = FolderConfinement.TryResolve(path, write: false, out full);
        for (int i = 0; !placed && i < SystemFontFolders.Count; i++)
        {
            placed = Path.IsPathRooted(path) && FolderConfinement.TryInside(SystemFontFolders[i], path, out full);
        }
        return placed && (!File.Exists(full) || FolderConfinement.IsRegularFile(full));
    }

    /// <summary>The app's UI font: DejaVu Sans with WenQuanYi Micro Hei behind it.</summary>
    public static DynamicFont Default => s_default is { IsAlive: true } ? s_default : s_default = new DynamicFont("Default", [LatinFacePath, CjkFacePath]);

    /// <summary>Side of this font's glyph pages, in pixels.</summary>
    public int PageSize { get; }

    /// <summary>Most glyph pages this font holds; past them, the size used least recently gives its room up.</summary>
    public int MaxPages { get; }

    /// <summary>The first glyph page (labels' material shows it; quads on other pages name their page).</summary>
    public Texture Atlas => _pages[0];

    /// <summary>The glyph pages made so far; a glyph's <see cref="Glyph.Page"/> indexes them.</summary>
    public IReadOnlyList<Texture> Pages => _pages;

    /// <summary>False when no face could be read (nothing is drawn then).</summary>
    public bool HasFaces => _faces.Count > 0;

    /// <summary>Line height of a size, in pixels.</summary>
    public static float LineHeight(int size) => size;

    /// <summary>The page position of the white texel that every page holds, for untextured quads.</summary>
    public System.Numerics.Vector2 WhiteUv => new(0.5f / PageSize, 0.5f / PageSize);

    /// <summary>Pixel sizes whose glyphs are held now.</summary>
    internal int CachedSizeCount => _sizes.Count;

    internal bool HoldsSize(int size) => _sizes.ContainsKey(ClampSize(size));

    /// <summary>
    /// Marks a size as in use this frame, so its glyphs stay where they are until the frame ends, and
    /// answers the generation of its glyphs: it changes when the size was given up (or a glyph that
    /// found no room may now find some), which tells a label drawn from the old glyphs to fill again.
    /// 0 when no glyphs of the size are held.
    /// </summary>
    public int UseSize(int size)
    {
        if (!_sizes.TryGetValue(ClampSize(size), out var cache))
        {
            return 0;
        }
        Touch(cache);
        if (cache.Unplaced.Count > 0 && cache.UnplacedFrame != Time.FrameCount)
        {
            // Glyphs that found no room in an earlier frame get another try.
            for (int i = 0; i < cache.Unplaced.Count; i++)
            {
                cache.Glyphs.Remove(cache.Unplaced[i]);
            }
            cache.Unplaced.Clear();
            cache.Generation = NextGeneration();
        }
        return cache.Generation;
    }

    /// <summary>The glyph of a code point at a pixel size, rasterised now when it is new.</summary>
    public bool TryGetGlyph(int codepoint, int size, out Glyph glyph)
    {
        size = ClampSize(size);
        var cache = Cache(size);
        if (cache.Glyphs.TryGetValue(codepoint, out glyph))
        {
            return glyph.Advance > 0 || glyph.Width > 0;
        }
        _pending.Clear();
        _pending.Add(codepoint);
        Rasterise(cache);
        return cache.Glyphs.TryGetValue(codepoint, out glyph) && (glyph.Advance > 0 || glyph.Width > 0);
    }

    /// <summary>Makes sure every character of the text is rasterised at that size (one pass over the faces for all new ones).</summary>
    public void RequestCharacters(string text, int size)
    {
        size = ClampSize(size);
        var cache = Cache(size);
        _pending.Clear();
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(text[i], text[i + 1]);
                i++;
            }
            if (cp >= 32 && !cache.Glyphs.ContainsKey(cp) && !_pending.Contains(cp))
            {
                _pending.Add(cp);
            }
        }
        if (_pending.Count > 0)
        {
            Rasterise(cache);
        }
    }

    static int ClampSize(int size) => Math.Clamp(size, 1, MaxSize);

    static int NextGeneration() => ++s_generations == 0 ? ++s_generations : s_generations;

    SizeCache Cache(int size)
    {
        if (!_sizes.TryGetValue(size, out var cache))
        {
            cache = new SizeCache(size, NextGeneration());
            _sizes[size] = cache;
        }
        Touch(cache);
        return cache;
    }

    void Touch(SizeCache cache)
    {
        cache.LastUse = ++_useClock;
        cache.LastFrame = Time.FrameCount;
    }

    unsafe void Rasterise(SizeCache cache)
    {
        int size = cache.Size;
        for (int f = 0; f < _faces.Count && _pending.Count > 0; f++)
        {
            bool lastFace = f == _faces.Count - 1;
            var codepoints = _pending.ToArray();
            GlyphInfo* infos;
            fixed (byte* data = _faces[f])
            fixed (int* cps = codepoints)
            {
                infos = Raylib.LoadFontData(data, _faces[f].Length, size, cps, codepoints.Length, FontType.Default);
            }
            if (infos == null)
            {
                continue;
            }
            try
            {
                for (int i = 0; i < codepoints.Length; i++)
                {
                    var info = infos[i];
                    int w = info.Image.Width;
                    int h = info.Image.Height;
                    bool found = info.AdvanceX > 0 || (w > 0 && h > 0 && info.Image.Data != null);
                    if (!found && !lastFace)
                    {
                        continue;
                    }
                    cache.Glyphs[codepoints[i]] = Place(cache, codepoints[i], info);
                    _pending.Remove(codepoints[i]);
                }
            }
            finally
            {
                Raylib.UnloadFontData(infos, codepoints.Length);
            }
        }
        ApplyChangedPages();
    }

    unsafe Glyph Place(SizeCache cache, int codepoint, GlyphInfo info)
    {
        int w = info.Image.Data == null ? 0 : info.Image.Width;
        int h = info.Image.Data == null ? 0 : info.Image.Height;
        // The rasteriser hands a space a blank image a whole line tall; it needs no room.
        if (w == 0 || h == 0 || codepoint == ' ')
        {
            return new Glyph(codepoint, cache.Size, info.AdvanceX, info.OffsetX, info.OffsetY, 0, 0, 0, 0, 0, 0, 0);
        }
        var shelf = ShelfFor(cache, w, h);
        if (shelf is null)
        {
            if (!_warnedFull)
            {
                _warnedFull = true;
                EngineLog.Warning($"font {Name}: the glyph pages are full of text drawn this frame; characters past them are left out until there is room");
            }
            cache.Unplaced.Add(codepoint);
            cache.UnplacedFrame = Time.FrameCount;
            return new Glyph(codepoint, cache.Size, info.AdvanceX, info.OffsetX, info.OffsetY, 0, 0, 0, 0, 0, 0, 0);
        }
        var pixels = _pages[shelf.Page].Pixels!;
        var source = (byte*)info.Image.Data;
        int left = shelf.NextX;
        int top = shelf.Top;
        for (int y = 0; y < h; y++)
        {
            int row = ((top + y) * PageSize + left) * 4;
            for (int x = 0; x < w; x++)
            {
                int o = row + x * 4;
                pixels[o] = 255;
                pixels[o + 1] = 255;
                pixels[o + 2] = 255;
                pixels[o + 3] = source[y * w + x];
            }
        }
        _changedPages |= 1 << shelf.Page;
        shelf.NextX += w + Padding;
        float inv = 1f / PageSize;
        return new Glyph(codepoint, cache.Size, info.AdvanceX, info.OffsetX, info.OffsetY, w, h,
            left * inv, top * inv, (left + w) * inv, (top + h) * inv, shelf.Page);
    }

    // A shelf of the size with room for a w × h glyph: an open one, or a new strip.
    Shelf? ShelfFor(SizeCache cache, int w, int h)
    {
        int height = (h + Padding + ShelfStep - 1) / ShelfStep * ShelfStep;
        // The newest shelves are the ones with room left.
        for (int i = cache.Shelves.Count - 1; i >= 0; i--)
        {
            var s = cache.Shelves[i];
            if (s.Height == height && s.NextX + w + Padding <= PageSize)
            {
                return s;
            }
        }
        if (w + 2 * Padding > PageSize || height > PageSize - FirstShelfRow)
        {
            return null;
        }
        while (true)
        {
            for (int p = 0; p < _strips.Count; p++)
            {
                if (_strips[p].TryTake(height, out int top))
                {
                    var shelf = new Shelf(p, top, height);
                    ClearRows(p, top, height);
                    cache.Shelves.Add(shelf);
                    return shelf;
                }
            }
            if (_pages.Count < MaxPages)
            {
                AddPage();
                continue;
            }
            if (!EvictLeastRecentlyUsed(cache))
            {
                return null;
            }
        }
    }

    // Gives up the shelves of the size used longest ago, other than the one being filled and those
    // drawn this frame. False when there is none to give up.
    bool EvictLeastRecentlyUsed(SizeCache keep)
    {
        SizeCache? oldest = null;
        int frame = Time.FrameCount;
        foreach (var cache in _sizes.Values)
        {
            if (ReferenceEquals(cache, keep) || cache.LastFrame == frame || cache.Shelves.Count == 0)
            {
                continue;
            }
            if (oldest is null || cache.LastUse < oldest.LastUse)
            {
                oldest = cache;
            }
        }
        if (oldest is null)
        {
            return false;
        }
        for (int i = 0; i < oldest.Shelves.Count; i++)
        {
            var s = oldest.Shelves[i];
            _strips[s.Page].Give(s.Top, s.Height);
        }
        _sizes.Remove(oldest.Size);
        return true;
    }

    void AddPage()
    {
        var page = Texture.CreateBlank($"{Name} glyphs {_pages.Count}", PageSize, PageSize);
        // One opaque texel at the corner, so untextured quads (outlines, underlays, carets) can
        // draw with whichever page their label's quads use.
        page.SetPixel(0, 0, ColorRgba.White);
        page.Apply();
        _pages.Add(page);
        _strips.Add(new GlyphStrips(FirstShelfRow, PageSize - FirstShelfRow));
    }

    void ClearRows(int page, int top, int height)
    {
        // A strip given back still holds the glyphs of the size that left it; the padding around a
        // new glyph must be transparent, or filtering at its edges would pick the old ones up.
        Array.Clear(_pages[page].Pixels!, top * PageSize * 4, height * PageSize * 4);
        _changedPages |= 1 << page;
    }

    void ApplyChangedPages()
    {
        for (int p = 0; p < _pages.Count; p++)
        {
            if ((_changedPages & (1 << p)) != 0)
            {
                _pages[p].Apply();
            }
        }
        _changedPages = 0;
    }

    internal override void DestroyNow()
    {
        for (int i = 0; i < _pages.Count; i++)
        {
            EngineObject.DestroyImmediate(_pages[i]);
        }
        MarkDestroyed();
    }

    // The glyphs of one pixel size and the shelves they sit on.
    sealed class SizeCache
    {
        public readonly int Size;
        public readonly Dictionary<int, Glyph> Glyphs = new();
        public readonly List<Shelf> Shelves = new();
        public readonly List<int> Unplaced = new();
        public int Generation;
        public long LastUse;
        public int LastFrame;
        public int UnplacedFrame;

        public SizeCache(int size, int generation)
        {
            Size = size;
            Generation = generation;
        }
    }

    // A full-width strip of a page, filled from the left.
    sealed class Shelf
    {
        public readonly int Page;
        public readonly int Top;
        public readonly int Height;
        public int NextX = Padding;

        public Shelf(int page, int top, int height)
        {
            Page = page;
            Top = top;
            Height = height;
        }
    }
}
