using System.Numerics;
using System.Text;
using Platform.Rendering;
using Platform.Tests.Widgets;
using Platform.Widgets;

namespace Platform.Tests.Rendering;

public sealed class DynamicFontTests
{
    const double Frame = 1.0 / 60;

    // Long enough for a resize to count as over.
    const double Settle = Screen.ResizeSettleSeconds + Frame;

    static readonly string[] Faces = [DynamicFont.LatinFacePath, DynamicFont.CjkFacePath];

    /// <summary>Distinct CJK ideographs from U+4E00 on.</summary>
    static string Ideographs(int count, int first = 0x4E00)
    {
        var text = new StringBuilder(count);
        for (int i = 0; i < count; i++)
        {
            text.Append((char)(first + i));
        }
        return text.ToString();
    }

    static Label AddLabel(WidgetFixture f, Panel panel, string text, int fontSize, Vector2 position, int width, DynamicFont? font = null)
    {
        var label = WidgetFixture.Child("Label", panel.Node).AddComponent<Label>();
        if (font is not null)
        {
            label.font = font;
        }
        label.text = text;
        label.fontSize = fontSize;
        label.width = width;
        label.height = 1000;
        label.overflowMethod = LabelOverflow.ResizeHeight;
        label.Node.LocalPosition = new Vector3(position, 0);
        return label;
    }

    // One frame at that window width (16:9), then the draw.
    static void FrameAt(WidgetFixture f, int width)
    {
        Screen.SetSize(width, width * 9 / 16);
        f.Host.Step(Frame);
        f.Draw();
    }

    [Fact]
    public void Dragging_the_window_from_1900_to_700_pixels_keeps_every_label_showing_its_text_and_rasterises_few_sizes()
    {
        var f = new WidgetFixture();
        var font = new DynamicFont("Drag", Faces);
        var reference = new DynamicFont("Reference", Faces);
        var panel = f.AddPanel("Lobby", 1);
        Label[] labels =
        [
            AddLabel(f, panel, "Norvale Lobby", 84, new Vector2(0, 340), 1200, font),
            AddLabel(f, panel, "欢迎来到大厅（测试版）", 60, new Vector2(0, 230), 1200, font),
            AddLabel(f, panel, "Frames drawn from a view template: sliced frame, atlas sprite, texture.", 34, new Vector2(-300, 100), 640, font),
            AddLabel(f, panel, Ideographs(400, 0x5000), 40, new Vector2(0, -200), 1600, font),
        ];
        FrameAt(f, 1900);
        var sizes = new HashSet<int>();

        // Step: drag the width down 10 pixels a frame.
        for (int width = 1890; width >= 700; width -= 10)
        {
            FrameAt(f, width);
            foreach (var label in labels)
            {
                sizes.Add(label.filledRasterSize);
                GlyphAssert.ShowsItsText(label, reference, sampleEvery: 7);
            }
        }

        // Step: let go; the text comes back at its exact size.
        f.Host.Step(Settle);
        f.Draw();
        foreach (var label in labels)
        {
            Assert.Equal((int)MathF.Round(label.fontSize * 700 / 1920f), label.filledRasterSize);
            GlyphAssert.ShowsItsText(label, reference);
        }
        // 4 labels over 120 frames at whole-pixel sizes would be about 200 sizes.
        Assert.InRange(sizes.Count, 4, 40);
    }

    [Fact]
    public void A_single_change_of_size_such_as_a_maximise_draws_at_the_exact_size_at_once()
    {
        var f = new WidgetFixture();
        var reference = new DynamicFont("Reference", Faces);
        var label = AddLabel(f, f.AddPanel("Panel", 1), "Norvale Lobby", 83, Vector2.Zero, 1200);
        f.Host.Step(Settle);
        f.Draw();

        Screen.SetSize(1280, 720);
        f.Host.Step(Frame);
        f.Draw();

        Assert.False(Screen.IsResizing);
        Assert.Equal((int)MathF.Round(83 * 1280 / 1920f), label.filledRasterSize);
        GlyphAssert.ShowsItsText(label, reference);
    }

    [Fact]
    public void When_the_pages_are_full_the_size_used_longest_ago_gives_its_room_to_the_new_one()
    {
        var f = new WidgetFixture();
        // Two pages of 256² hold four or five sizes of this text.
        var font = new DynamicFont("Small", Faces, pageSize: 256, maxPages: 2);
        var reference = new DynamicFont("Reference", Faces);
        var panel = f.AddPanel("Panel", 1);
        var label = AddLabel(f, panel, Ideographs(24) + " Latin too", 30, Vector2.Zero, 1900, font);

        // Step: resize slowly (each change settles), so every width rasterises its exact size.
        for (int width = 1920; width >= 1000; width -= 40)
        {
            Screen.SetSize(width, width * 9 / 16);
            f.Host.Step(Settle);
            f.Draw();
            GlyphAssert.ShowsItsText(label, reference);
            Assert.True(font.Pages.Count <= 2);
        }

        // The newest sizes stay, the first ones made room.
        Assert.Equal(16, label.filledRasterSize);
        Assert.True(font.HoldsSize(16) && font.HoldsSize(17));
        Assert.False(font.HoldsSize(30) || font.HoldsSize(29));

        // Step: a size given up comes back when a label needs it again.
        Screen.SetSize(1920, 1080);
        f.Host.Step(Settle);
        f.Draw();
        Assert.Equal(30, label.filledRasterSize);
        GlyphAssert.ShowsItsText(label, reference);
    }

    [Fact]
    public void A_size_drawn_this_frame_keeps_its_glyphs_and_a_label_without_room_gets_the_rest_when_room_is_made()
    {
        var f = new WidgetFixture();
        // One page of 256²: the first label takes most of it.
        var font = new DynamicFont("Small", Faces, pageSize: 256, maxPages: 1);
        var reference = new DynamicFont("Reference", Faces);
        var panel = f.AddPanel("Panel", 1);
        var first = AddLabel(f, panel, Ideographs(30), 36, new Vector2(0, 200), 1900, font);
        var second = AddLabel(f, panel, Ideographs(30, 0x6000), 30, new Vector2(0, -200), 1900, font);

        f.Host.Step(Frame);
        f.Draw();

        GlyphAssert.ShowsItsText(first, reference);
        Assert.Equal(30 * 4, first.geometry.VertexCount);
        GlyphAssert.ShowsItsText(second, reference);
        Assert.InRange(second.geometry.VertexCount, 4, 29 * 4);

        // Step: the first label goes; the next frame its size is given up and the second is whole.
        Platform.Engine.EngineObject.DestroyImmediate(first.Node);
        f.Host.Step(Frame);
        f.Draw();

        Assert.Equal(30 * 4, second.geometry.VertexCount);
        GlyphAssert.ShowsItsText(second, reference);
        Assert.False(font.HoldsSize(36));
    }

    [Fact]
    public void Ten_thousand_distinct_CJK_characters_at_one_size_are_all_drawn_over_several_pages()
    {
        var f = new WidgetFixture();
        var font = new DynamicFont("Many", Faces);
        var reference = new DynamicFont("Reference", Faces);
        var panel = f.AddPanel("Panel", 1);
        var label = AddLabel(f, panel, Ideographs(10_000), 28, Vector2.Zero, 1900, font);

        f.Host.Step(Frame);
        f.Draw();

        Assert.Equal(10_000 * 4, label.geometry.VertexCount);
        Assert.True(font.Pages.Count >= 2, $"{font.Pages.Count} page(s)");
        GlyphAssert.ShowsItsText(label, reference, sampleEvery: 97);
        // The label's quads go to one draw call per page.
        Assert.Equal(font.Pages.Count, panel.drawCallCount);
        Assert.Equal(10_000 * 4, Enumerable.Range(0, panel.drawCallCount).Sum(i => panel.GetDrawCall(i).vertexCount));
    }
}
