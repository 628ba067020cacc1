using Platform.Rendering;
using Platform.Widgets;

namespace Platform.Tests.Rendering;

/// <summary>
/// Checks that a label's quads show its own characters: the quads name exactly the page areas the
/// font holds for the label's glyphs now, and each area holds the pixels a font of its own makes
/// for that character. A quad left pointing at a page area that another size took over fails both.
/// </summary>
internal static class GlyphAssert
{
    public static void ShowsItsText(Label label, DynamicFont reference, int sampleEvery = 1)
    {
        var font = label.font;
        int raster = label.filledRasterSize;
        Assert.True(raster > 0, $"label '{label.text[..Math.Min(10, label.text.Length)]}' was not filled");

        var expected = new List<(int Page, float U0, float V0, float U1, float V1)>();
        var glyphs = new List<Glyph>();
        foreach (var rune in label.text.EnumerateRunes())
        {
            if (font.TryGetGlyph(rune.Value, raster, out var g) && g.Width > 0)
            {
                expected.Add((g.Page, g.U0, g.V0, g.U1, g.V1));
                glyphs.Add(g);
            }
        }

        var drawn = new List<(int Page, float U0, float V0, float U1, float V1)>();
        var geometry = label.geometry;
        for (int s = 0; s < geometry.SectionCount; s++)
        {
            int page = IndexOf(font, geometry.SectionTexture(s));
            for (int v = geometry.SectionStart(s); v < geometry.SectionEnd(s); v += 4)
            {
                // Bottom-left carries (u0, v1), top-right (u1, v0).
                var bl = geometry.uvs[v];
                var tr = geometry.uvs[v + 2];
                drawn.Add((page, bl.X, tr.Y, tr.X, bl.Y));
            }
        }
        Assert.Equal(expected.Order().ToArray(), drawn.Order().ToArray());

        for (int i = 0; i < glyphs.Count; i += sampleEvery)
        {
            var g = glyphs[i];
            Assert.True(reference.TryGetGlyph(g.Codepoint, raster, out var r), $"no reference glyph for U+{g.Codepoint:X4}");
            Assert.Equal((r.Width, r.Height), (g.Width, g.Height));
            Assert.True(SamePixels(font, g, reference, r), $"U+{g.Codepoint:X4} at {raster} px does not show its own pixels");
        }
    }

    static int IndexOf(DynamicFont font, Texture texture)
    {
        for (int i = 0; i < font.Pages.Count; i++)
        {
            if (ReferenceEquals(font.Pages[i], texture))
            {
                return i;
            }
        }
        Assert.Fail("A quad samples a texture that is none of the font's pages.");
        return -1;
    }

    static bool SamePixels(DynamicFont font, Glyph g, DynamicFont reference, Glyph r)
    {
        var a = font.Pages[g.Page];
        var b = reference.Pages[r.Page];
        int ax = (int)MathF.Round(g.U0 * font.PageSize);
        int ay = (int)MathF.Round(g.V0 * font.PageSize);
        int bx = (int)MathF.Round(r.U0 * reference.PageSize);
        int by = (int)MathF.Round(r.V0 * reference.PageSize);
        for (int y = 0; y < g.Height; y++)
        {
            for (int x = 0; x < g.Width; x++)
            {
                if (a.GetPixel(ax + x, ay + y) != b.GetPixel(bx + x, by + y))
                {
                    return false;
                }
            }
        }
        return true;
    }
}
