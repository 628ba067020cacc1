using Platform.Engine;
using Platform.Scripting;
using Raylib_cs;

namespace Platform.Rendering;

/// <summary>
/// A dynamic TrueType font: glyphs are rasterised on demand, per code point and pixel size, into
/// one atlas texture (white, coverage in alpha) that labels draw from. Several faces can back one
/// font; a character the first face lacks comes from the next (Latin from DejaVu, CJK and
/// full-width forms from WenQuanYi Micro Hei). Rasterising needs no window: it is stb_truetype
/// inside raylib, on the CPU. Main thread only.
/// </summary>
[ScriptVisible]
public sealed class DynamicFont : EngineObject
{
    /// <summary>Where Debian puts the Latin UI face (fonts-dejavu-core).</summary>
    public const string LatinFacePath = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";

    /// <summary>Where Debian puts the CJK face (fonts-wqy-microhei).</summary>
    public const string CjkFacePath = "/usr/share/fonts/truetype/wqy/wqy-microhei.ttc";

    /// <summary>The system's font folders: faces may come from there or from the app's own folders.</summary>
    public static readonly IReadOnlyList<string> SystemFontFolders = ["/usr/share/fonts", "/usr/local/share/fonts"];

    const int AtlasSize = 2048;
    const int Padding = 1;

    static DynamicFont? s_default;

    readonly List<byte[]> _faces = new();
    readonly Dictionary<long, Glyph> _glyphs = new();
    readonly List<int> _pending = new();
    int _shelfX = Padding;
    int _shelfY = Padding;
    int _shelfHeight;
    bool _full;

    public DynamicFont(string name, IReadOnlyList<string> facePaths) : base(name)
    {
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
        Atlas = Texture.CreateBlank(name + " glyphs", AtlasSize, AtlasSize);
        // One opaque texel at the corner, so untextured quads (outlines, underlays) can share the atlas.
        Atlas.SetPixel(0, 0, ColorRgba.White);
        Atlas.Apply();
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

    public Texture Atlas { get; }

    /// <summary>False when no face could be read (nothing is drawn then).</summary>
    public bool HasFaces => _faces.Count > 0;

    /// <summary>Line height of a size, in pixels.</summary>
    public static float LineHeight(int size) => size;

    /// <summary>The glyph of a code point at a pixel size, rasterised now when it is new.</summary>
    public bool TryGetGlyph(int codepoint, int size, out Glyph glyph)
    {
        long key = Key(codepoint, size);
        if (_glyphs.TryGetValue(key, out glyph))
        {
            return glyph.Advance > 0 || glyph.Width > 0;
        }
        _pending.Clear();
        _pending.Add(codepoint);
        Rasterise(size);
        return _glyphs.TryGetValue(key, out glyph) && (glyph.Advance > 0 || glyph.Width > 0);
    }

    /// <summary>Makes sure every character of the text is rasterised at that size (one pass over the faces for all new ones).</summary>
    public void RequestCharacters(string text, int size)
    {
        _pending.Clear();
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(text[i], text[i + 1]);
                i++;
            }
            if (cp >= 32 && !_glyphs.ContainsKey(Key(cp, size)) && !_pending.Contains(cp))
            {
                _pending.Add(cp);
            }
        }
        if (_pending.Count > 0)
        {
            Rasterise(size);
        }
    }

    static long Key(int codepoint, int size) => ((long)size << 32) | (uint)codepoint;

    unsafe void Rasterise(int size)
    {
        size = Math.Clamp(size, 1, 512);
        bool changed = false;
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
                    _glyphs[Key(codepoints[i], size)] = Place(codepoints[i], size, info);
                    _pending.Remove(codepoints[i]);
                    changed = true;
                }
            }
            finally
            {
                Raylib.UnloadFontData(infos, codepoints.Length);
            }
        }
        if (changed)
        {
            Atlas.Apply();
        }
    }

    unsafe Glyph Place(int codepoint, int size, GlyphInfo info)
    {
        int w = info.Image.Data == null ? 0 : info.Image.Width;
        int h = info.Image.Data == null ? 0 : info.Image.Height;
        if (w == 0 || h == 0 || _full)
        {
            return new Glyph(codepoint, size, info.AdvanceX, info.OffsetX, info.OffsetY, 0, 0, 0, 0, 0, 0);
        }
        if (_shelfX + w + Padding > AtlasSize)
        {
            _shelfX = Padding;
            _shelfY += _shelfHeight + Padding;
            _shelfHeight = 0;
        }
        if (_shelfY + h + Padding > AtlasSize)
        {
            _full = true;
            EngineLog.Warning($"font {Name}: the glyph atlas is full; further characters are not drawn");
            return new Glyph(codepoint, size, info.AdvanceX, info.OffsetX, info.OffsetY, 0, 0, 0, 0, 0, 0);
        }
        if (_shelfY == Padding && _shelfX == Padding)
        {
            // Leave the white texel at (0, 0) alone.
            _shelfX = 2;
        }
        var pixels = Atlas.Pixels!;
        var source = (byte*)info.Image.Data;
        for (int y = 0; y < h; y++)
        {
            int row = ((_shelfY + y) * AtlasSize + _shelfX) * 4;
            for (int x = 0; x < w; x++)
            {
                int o = row + x * 4;
                pixels[o] = 255;
                pixels[o + 1] = 255;
                pixels[o + 2] = 255;
                pixels[o + 3] = source[y * w + x];
            }
        }
        const float inv = 1f / AtlasSize;
        var glyph = new Glyph(codepoint, size, info.AdvanceX, info.OffsetX, info.OffsetY, w, h,
            _shelfX * inv, _shelfY * inv, (_shelfX + w) * inv, (_shelfY + h) * inv);
        _shelfX += w + Padding;
        _shelfHeight = Math.Max(_shelfHeight, h);
        return glyph;
    }

    /// <summary>The atlas position of the white texel, for untextured quads drawn with this font's texture.</summary>
    public static System.Numerics.Vector2 WhiteUv => new(0.5f / AtlasSize, 0.5f / AtlasSize);

    internal override void DestroyNow()
    {
        EngineObject.DestroyImmediate(Atlas);
        MarkDestroyed();
    }
}
