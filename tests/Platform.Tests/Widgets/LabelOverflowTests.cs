using System.Numerics;
using Platform.Rendering;
using Platform.Widgets;

namespace Platform.Tests.Widgets;

public sealed class LabelOverflowTests
{
    const string Sentence = "The content download failed. Check your connection and try again; ";

    static Label Dialog(WidgetFixture f, string text, LabelOverflow overflow)
    {
        var panel = f.AddPanel("Dialog", 1);
        var label = WidgetFixture.Child("TipsLabel", panel.Node).AddComponent<Label>();
        label.fontSize = 44;
        label.width = 940;
        label.height = 300;
        label.overflowMethod = overflow;
        label.text = text;
        return label;
    }

    static int VisibleGlyphs(Label label)
    {
        int count = 0;
        foreach (var rune in label.text.EnumerateRunes())
        {
            if (label.font.TryGetGlyph(rune.Value, label.filledRasterSize, out var g) && g.Width > 0)
            {
                count++;
            }
        }
        return count;
    }

    // The drawn quads' extent in the label's local units: (min x, min y, max x, max y).
    static Vector4 Extent(Label label)
    {
        var v = label.geometry.verts;
        var e = new Vector4(float.MaxValue, float.MaxValue, float.MinValue, float.MinValue);
        for (int i = 0; i < v.Count; i++)
        {
            e = new Vector4(MathF.Min(e.X, v[i].X), MathF.Min(e.Y, v[i].Y), MathF.Max(e.Z, v[i].X), MathF.Max(e.W, v[i].Y));
        }
        return e;
    }

    [Theory]
    // Sentences of text -> the line height drawn (44 when it fits, shrunk when it does not, never below 22).
    [InlineData(1, 44f, 44f)]
    [InlineData(6, 30f, 43f)]
    [InlineData(12, 22f, 31f)]
    public void ShrinkContent_makes_text_that_does_not_fit_smaller_until_it_does(int sentences, float smallest, float largest)
    {
        var f = new WidgetFixture();
        var label = Dialog(f, string.Concat(Enumerable.Repeat(Sentence, sentences)), LabelOverflow.ShrinkContent);

        f.Draw();

        Assert.InRange(label.printedFontSize, smallest, largest);
        Assert.True(label.printedSize.Y <= 300.5f && label.printedSize.X <= 940.5f, $"printed {label.printedSize}");
        // Every character is drawn, inside the rectangle.
        Assert.Equal(VisibleGlyphs(label) * 4, label.geometry.VertexCount);
        var e = Extent(label);
        Assert.True(e.X >= -470.5f && e.Z <= 470.5f && e.Y >= -150.5f && e.W <= 150.5f, $"quads span {e}");
    }

    [Fact]
    public void ShrinkContent_stops_at_half_the_font_size_and_cuts_the_lines_past_the_rectangle()
    {
        var f = new WidgetFixture();
        var label = Dialog(f, string.Concat(Enumerable.Repeat(Sentence, 40)), LabelOverflow.ShrinkContent);

        f.Draw();

        Assert.Equal(44 * Label.MinShrinkScale, label.printedFontSize);
        Assert.True(label.printedSize.Y <= 300.5f, $"printed {label.printedSize}");
        Assert.InRange(label.geometry.VertexCount, 4, VisibleGlyphs(label) * 4 - 4);
        var e = Extent(label);
        Assert.True(e.Y >= -150.5f && e.W <= 150.5f, $"quads span {e}");
    }

    [Fact]
    public void ClampContent_keeps_the_lines_that_fit_inside_the_rectangle_whatever_the_pivot()
    {
        var f = new WidgetFixture();
        var label = Dialog(f, string.Concat(Enumerable.Repeat(Sentence, 12)), LabelOverflow.ClampContent);

        f.Draw();

        Assert.Equal(44f, label.printedFontSize);
        // 300 units hold six 44-unit lines.
        Assert.Equal(6 * 44f, label.printedSize.Y);
        var e = Extent(label);
        Assert.True(e.Y >= -150.5f && e.W <= 150.5f, $"quads span {e}");
    }

    [Fact]
    public void A_shrunk_label_grows_back_when_its_text_gets_shorter()
    {
        var f = new WidgetFixture();
        var label = Dialog(f, string.Concat(Enumerable.Repeat(Sentence, 12)), LabelOverflow.ShrinkContent);
        f.Draw();
        Assert.True(label.printedFontSize < 44f);

        label.text = "Retry?";
        f.Draw();

        Assert.Equal(44f, label.printedFontSize);
        Assert.Equal(label.rasterSize, label.filledRasterSize);
    }
}
