using System.Numerics;
using Platform.Engine;
using Platform.Rendering;
using Platform.Widgets;

namespace Platform.Tests.Widgets;

public sealed class PanelDrawTests
{
    [Fact]
    public void Panels_number_their_draw_calls_from_3000_in_depth_order_with_one_call_per_material_run()
    {
        var f = new WidgetFixture();
        var upper = f.AddPanel("Upper", depth: 5);
        var lower = f.AddPanel("Lower", depth: 1);
        f.AddSprite(lower.Node, "a", 0);
        f.AddSprite(lower.Node, "b", 1);
        var label = WidgetFixture.Child("Label", lower.Node).AddComponent<Label>();
        label.text = "Hi";
        label.depth = 2;
        f.AddSprite(lower.Node, "a", 3);
        f.AddSprite(upper.Node, "b", 0);

        f.Draw();

        // Lower: two atlas sprites, then the label's font, then the atlas again.
        Assert.Equal(3, lower.drawCallCount);
        Assert.Equal([3000, 3001, 3002], Enumerable.Range(0, 3).Select(i => lower.GetDrawCall(i).renderQueue));
        Assert.Equal(2, lower.GetDrawCall(0).widgetCount);
        Assert.Equal(1, upper.drawCallCount);
        Assert.Equal(3003, upper.GetDrawCall(0).renderQueue);
        var queues = f.List.Items.ToArray().Select(i => i.RenderQueue).ToArray();
        Assert.Equal([3000, 3001, 3002, 3003], queues);
    }

    [Fact]
    public void A_panel_that_rises_above_another_renumbers_and_its_draw_calls_announce_it()
    {
        var f = new WidgetFixture();
        var first = f.AddPanel("First", depth: 1);
        var second = f.AddPanel("Second", depth: 2);
        f.AddSprite(first.Node, "a", 0);
        f.AddSprite(second.Node, "a", 0);
        f.Draw();
        var heard = new List<int>();
        first.GetDrawCall(0).onRenderQueueChanged += heard.Add;

        first.depth = 3;
        f.Draw();

        Assert.Equal(3000, second.GetDrawCall(0).renderQueue);
        Assert.Equal(3001, first.GetDrawCall(0).renderQueue);
        Assert.Equal([3001], heard);
    }

    [Fact]
    public void Final_alpha_multiplies_the_widget_its_parent_widgets_and_the_panel()
    {
        var f = new WidgetFixture();
        var panel = f.AddPanel("P", 0);
        panel.alpha = 0.5f;
        var parent = f.AddSprite(panel.Node, "b", 0);
        parent.alpha = 0.5f;
        var child = f.AddSprite(parent.Node, "b", 1);
        child.alpha = 0.8f;

        f.Draw();

        Assert.Equal(0.2f, child.finalAlpha, 4);
        var dc = child.drawCall!;
        // The second widget's vertices follow the first's four.
        Assert.Equal((byte)(0.2f * 255 + 0.5f), dc.Colors[4].A);
        Assert.Equal((byte)(0.25f * 255 + 0.5f), dc.Colors[0].A);

        panel.alpha = 1f;
        f.Draw();
        Assert.Equal((byte)(0.4f * 255 + 0.5f), child.drawCall!.Colors[4].A);
    }

    [Theory]
    [InlineData(Pivot.Center, -50, -25, 50, 25)]
    [InlineData(Pivot.TopLeft, 0, -50, 100, 0)]
    [InlineData(Pivot.BottomRight, -100, 0, 0, 50)]
    [InlineData(Pivot.Left, 0, -25, 100, 25)]
    public void Corners_follow_the_pivot(Pivot pivot, float x0, float y0, float x1, float y1)
    {
        var f = new WidgetFixture();
        var panel = f.AddPanel("P", 0);
        var sprite = f.AddSprite(panel.Node, "b", 0, new Vector3(10, 20, 0));
        sprite.pivot = pivot;

        var local = sprite.localCorners;
        Assert.Equal(new Vector3(x0, y0, 0), local[0]);
        Assert.Equal(new Vector3(x0, y1, 0), local[1]);
        Assert.Equal(new Vector3(x1, y1, 0), local[2]);
        Assert.Equal(new Vector3(x1, y0, 0), local[3]);
        // World corners go through the UI root's scale (1 at 1920 wide is 2 / 1080 units a design unit).
        float s = f.Root.LocalScale.X;
        Assert.Equal(new Vector3((x0 + 10) * s, (y0 + 20) * s, 0).X, sprite.worldCorners[0].X, 4);
    }

    [Fact]
    public void A_clipping_panel_cuts_to_its_region_on_screen_and_a_nested_one_to_the_overlap()
    {
        var f = new WidgetFixture();
        var outer = f.AddPanel("Outer", 0);
        outer.clipping = ClipMode.RectClip;
        outer.baseClipRegion = new Vector4(0, 0, 400, 200);
        outer.Node.LocalPosition = new Vector3(100, 50, 0);
        f.AddSprite(outer.Node, "b", 0);
        var inner = f.AddPanel("Inner", 1, outer.Node);
        inner.clipping = ClipMode.RectClip;
        inner.baseClipRegion = new Vector4(150, 0, 200, 400);
        f.AddSprite(inner.Node, "b", 0, new Vector3(150, 0, 0));

        f.Draw();

        var items = f.List.Items.ToArray();
        Assert.All(items, i => Assert.True(i.Clipped));
        // Screen 1920 × 1080 at one pixel a design unit: centre (960, 540), y down.
        var outerClip = items.Single(i => ((DrawCall)i.Owner!).panel == outer).Clip;
        AssertRect(new ScreenRect(860, 390, 400, 200), outerClip);
        var innerClip = items.Single(i => ((DrawCall)i.Owner!).panel == inner).Clip;
        AssertRect(new ScreenRect(1110, 390, 150, 200), innerClip);
    }

    [Fact]
    public void Widgets_outside_the_clip_area_are_not_visible_and_draw_nothing()
    {
        var f = new WidgetFixture();
        var panel = f.AddPanel("P", 0);
        panel.clipping = ClipMode.RectClip;
        panel.baseClipRegion = new Vector4(0, 0, 200, 200);
        var inside = f.AddSprite(panel.Node, "b", 0);
        var outside = f.AddSprite(panel.Node, "b", 1, new Vector3(500, 0, 0));

        f.Draw();

        Assert.True(inside.isVisible);
        Assert.False(outside.isVisible);
        Assert.Equal(4, panel.GetDrawCall(0).vertexCount);
    }

    [Fact]
    public void A_still_scene_keeps_its_draw_calls_and_a_colour_change_refills_only_then()
    {
        var f = new WidgetFixture();
        var panel = f.AddPanel("P", 0);
        var sprite = f.AddSprite(panel.Node, "b", 0);
        f.Draw();
        Assert.False(sprite.hasChanged);

        sprite.color = new ColorF(1, 0, 0, 1);
        Assert.True(sprite.hasChanged);
        f.Draw();

        Assert.Equal(new ColorRgba(255, 0, 0, 255), f.List.Colors[0]);
        Assert.False(sprite.hasChanged);
    }

    [Fact]
    public void A_sliced_sprite_keeps_its_borders_and_stretches_the_middle()
    {
        var f = new WidgetFixture();
        var panel = f.AddPanel("P", 0);
        var sprite = f.AddSprite(panel.Node, "a", 0);
        sprite.type = SpriteType.Sliced;
        sprite.width = 200;
        sprite.height = 100;

        f.Draw();

        Assert.Equal(36, sprite.geometry.VertexCount);
        // Bottom-left slice: 8 units wide and high, UVs over the atlas's 8-pixel border.
        Assert.Equal(new Vector3(-100, -50, 0), sprite.geometry.verts[0]);
        Assert.Equal(new Vector3(-92, -42, 0), sprite.geometry.verts[2]);
        Assert.Equal(new Vector2(8f / 64, 24f / 64), sprite.geometry.uvs[2]);
    }

    // Sprite "b" covers atlas pixels 32-63 across and 0-31 down; its outer UVs sit on the centres
    // of its edge texels, so a stretched sprite never mixes in the atlas's neighbouring texels.
    [Theory]
    [InlineData(Flip.Nothing, 32.5f, 31.5f, 63.5f, 0.5f)]
    [InlineData(Flip.Horizontally, 63.5f, 31.5f, 32.5f, 0.5f)]
    [InlineData(Flip.Vertically, 32.5f, 0.5f, 63.5f, 31.5f)]
    [InlineData(Flip.Both, 63.5f, 0.5f, 32.5f, 31.5f)]
    public void A_simple_sprite_samples_its_edge_texels_at_their_centres(Flip flip, float bottomLeftU, float bottomLeftV, float topRightU, float topRightV)
    {
        var f = new WidgetFixture();
        var sprite = f.AddSprite(f.AddPanel("P", 0).Node, "b", 0);
        sprite.flip = flip;
        sprite.width = 1000;

        f.Draw();

        Assert.Equal(new Vector2(bottomLeftU / 64, bottomLeftV / 64), sprite.geometry.uvs[0]);
        Assert.Equal(new Vector2(topRightU / 64, topRightV / 64), sprite.geometry.uvs[2]);
    }

    [Theory]
    [InlineData(Flip.Nothing, 0.5f, 31.5f, 8f, 24f)]
    [InlineData(Flip.Horizontally, 31.5f, 31.5f, 24f, 24f)]
    [InlineData(Flip.Both, 31.5f, 0.5f, 24f, 8f)]
    public void A_sliced_sprite_draws_its_outer_edges_in_to_texel_centres_and_keeps_its_slice_lines(Flip flip, float outerU, float outerV, float innerU, float innerV)
    {
        var f = new WidgetFixture();
        var sprite = f.AddSprite(f.AddPanel("P", 0).Node, "a", 0);
        sprite.type = SpriteType.Sliced;
        sprite.flip = flip;
        sprite.width = 200;

        f.Draw();

        // The bottom-left slice: its outer corner, then its corner at the slice lines.
        Assert.Equal(new Vector2(outerU / 64, outerV / 64), sprite.geometry.uvs[0]);
        Assert.Equal(new Vector2(innerU / 64, innerV / 64), sprite.geometry.uvs[2]);
    }

    static void AssertRect(ScreenRect expected, ScreenRect actual)
    {
        Assert.Equal(expected.X, actual.X, 2);
        Assert.Equal(expected.Y, actual.Y, 2);
        Assert.Equal(expected.Width, actual.Width, 2);
        Assert.Equal(expected.Height, actual.Height, 2);
    }
}
