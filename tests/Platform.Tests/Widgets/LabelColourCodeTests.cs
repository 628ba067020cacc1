using Platform.Rendering;
using Platform.Widgets;

namespace Platform.Tests.Widgets;

public sealed class LabelColourCodeTests
{
    static readonly ColorF Red = new(1, 0, 0, 1);
    static readonly ColorF Green = new(0, 1, 0, 1);
    static readonly ColorF Blue = new(0, 0, 1, 1);

    readonly WidgetFixture _f = new();

    Label NewLabel(string text, ColorF? color = null)
    {
        var panel = _f.AddPanel("Panel", 0);
        var label = WidgetFixture.Child("Label", panel.Node).AddComponent<Label>();
        label.width = 1600;
        label.height = 400;
        label.fontSize = 40;
        label.color = color ?? ColorF.White;
        label.text = text;
        return label;
    }

    /// <summary>The colour of each glyph quad, in the order the label emitted them.</summary>
    static List<ColorF> QuadColours(Label label)
    {
        var g = new WidgetGeometry();
        label.OnFill(g);
        var colours = new List<ColorF>();
        for (int i = 0; i < g.cols.Count; i += 4)
        {
            colours.Add(g.cols[i]);
        }
        return colours;
    }

    public static TheoryData<string, ColorF[]> Texts => new()
    {
        { "[FF0000]ab[-]c", [Red, Red, ColorF.White] },
        { "[00FF00]a[0000FF]b[-]c[-]d", [Green, Blue, Green, ColorF.White] },
        { "[ff0000]a\nb", [Red, Red] },
        { "a[-]b", [ColorF.White, ColorF.White] },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void A_code_colours_what_follows_until_its_end_and_ends_go_back_to_the_colour_before(string text, ColorF[] expected)
    {
        var label = NewLabel(text);

        Assert.Equal(expected, QuadColours(label));
    }

    [Theory]
    [InlineData("[12345]x", 8)]
    [InlineData("[GGGGGG]x", 9)]
    [InlineData("[FF0000x", 8)]
    [InlineData("[]x", 3)]
    public void Brackets_that_are_no_code_are_shown_as_they_are(string text, int glyphs)
    {
        Assert.Equal(glyphs, QuadColours(NewLabel(text)).Count);
    }

    [Fact]
    public void Without_encoding_the_codes_are_text()
    {
        var label = NewLabel("[FF0000]a[-]");
        label.supportEncoding = false;

        var colours = QuadColours(label);

        Assert.Equal(12, colours.Count);
        Assert.All(colours, c => Assert.Equal(ColorF.White, c));
    }

    [Fact]
    public void A_code_keeps_the_label_alpha_and_leaves_the_effect_colour_alone()
    {
        var label = NewLabel("[0000FF]a", new ColorF(1, 1, 1, 0.5f));
        label.effectStyle = LabelEffect.Shadow;
        label.effectColor = ColorF.Black;

        var colours = QuadColours(label);

        // The shadow copy first, then the glyph itself.
        Assert.Equal([new ColorF(0, 0, 0, 0.5f), new ColorF(0, 0, 1, 0.5f)], colours);
    }

    [Fact]
    public void Codes_take_no_room_when_the_text_is_measured()
    {
        var plain = NewLabel("Server reachable...faild");
        var coded = NewLabel("[53565D]Server reachable...[F81A00]faild[-]");

        Assert.Equal(plain.Measure(float.PositiveInfinity), coded.Measure(float.PositiveInfinity));
        Assert.Equal(plain.Measure(200), coded.Measure(200));
    }
}
