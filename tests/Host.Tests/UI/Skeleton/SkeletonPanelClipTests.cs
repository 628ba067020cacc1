using System.Numerics;
using Host.UI;
using Platform.Engine;
using Platform.Rendering;
using Platform.Skeleton;
using Platform.Widgets;

namespace Host.Tests.UI.Skeleton;

public sealed class SkeletonPanelClipTests : IDisposable
{
    // Design units to world units at 1920 × 1080 with a 1920-wide design: 2 × (16 / 9) / 1920.
    const float F = 1f / 540f;

    readonly SkeletonScene _scene = new();

    public void Dispose() => _scene.Dispose();

    Node ClippingPanel(Node parent, string name, Vector3 position, Vector4 region, Vector2 softness = default, float turn = 0f)
    {
        var node = _scene.Child(parent, name);
        node.LocalPosition = position;
        node.LocalEulerAngles = new Vector3(0, 0, turn);
        var panel = node.AddComponent<Panel>();
        panel.clipping = ClipMode.SoftClip;
        panel.baseClipRegion = region;
        panel.clipSoftness = softness;
        return node;
    }

    static void Near(Vector4 expected, Vector4 actual) =>
        Assert.True(Vector4.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 2)]
    [InlineData(4, 2)]
    public void The_copies_take_the_program_for_as_many_regions_as_clip_up_to_two_and_regions_up_to_three(int clipping, int digit)
    {
        var parent = _scene.PanelNode;
        for (int i = 0; i < clipping; i++)
        {
            parent = ClippingPanel(parent, "Clip" + i, Vector3.Zero, new Vector4(0, 0, 400 - 50 * i, 300));
        }
        var (_, _, clip) = _scene.Hero(parent, clip: true);

        _scene.Host.Step(0.1);

        Assert.NotEmpty(clip!.customMaterials);
        foreach (var (_, copy) in clip.customMaterials)
        {
            Assert.Equal("Hidden/Unlit/Skeleton " + digit, copy.shader.Name);
            for (int k = 0; k < 3; k++)
            {
                var (range, args, offset) = SkeletonAnimation.ClipPropertyNames(k);
                bool written = k < Math.Min(clipping, 3);
                Assert.Equal(written, copy.HasProperty(range));
                Assert.Equal(written, copy.HasProperty(args) && copy.HasProperty(offset));
            }
        }
        if (clipping > 0)
        {
            // Innermost first: region 0 is the narrowest panel's.
            var first = clip.customMaterials[0].Value.GetVector(SkeletonAnimation.ClipPropertyNames(0).Range);
            Assert.Equal(1f / ((400 - 50 * (clipping - 1)) * 0.5f * F), first.Z, 2);
        }
    }

    [Fact]
    public void A_region_goes_in_as_its_offset_scaled_half_size_and_sharpness_from_the_softness()
    {
        var panel = ClippingPanel(_scene.PanelNode, "Clip", new Vector3(100, 50, 0), new Vector4(10, 0, 200, 100), new Vector2(4, 0));
        panel.GetComponent<Panel>()!.clipOffset = new Vector2(5, 0);
        var (_, _, clip) = _scene.Hero(panel, clip: true);

        _scene.Host.Step(0.1);

        var copy = clip!.customMaterials[0].Value;
        var (range, args, offset) = SkeletonAnimation.ClipPropertyNames(0);
        // Centre (15, 0), half size (100, 50), all times F.
        Near(new Vector4(-0.15f, 0, 1 / (100 * F), 1 / (50 * F)), copy.GetVector(range));
        Near(new Vector4(-100 * F, -50 * F, 0, 0), copy.GetVector(offset));
        // Half width over softness on x (100 / 4); no softness on y: 1000.
        Near(new Vector4(25, 1000, 0, 1), copy.GetVector(args));
        Assert.Same(panel.GetComponent<Panel>(), clip.panel);
    }

    [Theory]
    [InlineData(90f, -1f)]
    [InlineData(270f, 1f)]
    [InlineData(-450f, 1f)]
    public void A_turned_panel_gives_the_sine_and_cosine_of_its_turn_wrapped_and_negated(float turn, float sin)
    {
        var panel = ClippingPanel(_scene.PanelNode, "Clip", Vector3.Zero, new Vector4(0, 0, 200, 100), turn: turn);
        var (_, _, clip) = _scene.Hero(panel, clip: true);

        _scene.Host.Step(0.1);

        var args = clip!.customMaterials[0].Value.GetVector(SkeletonAnimation.ClipPropertyNames(0).Args);
        Assert.Equal(sin, args.Z, 4);
        Assert.Equal(0f, args.W, 4);
    }

    [Fact]
    public void The_skeleton_is_cut_to_the_same_rectangle_as_the_panels_own_widgets()
    {
        var panel = ClippingPanel(_scene.PanelNode, "Clip", new Vector3(100, 50, 0), new Vector4(15, 0, 200, 100));
        _scene.Sprite(panel, "Card", depth: 0, width: 600, height: 600);
        var (_, _, clip) = _scene.Hero(panel, clip: true);
        _scene.Host.Step(0.1);

        var list = _scene.Draw();

        var items = list.Items.ToArray();
        var card = items.Single(i => i.Owner is DrawCall dc && dc.GetWidget(0).Name == "Card");
        Assert.Equal(new ScreenRect(975, 440, 200, 100), card.Clip);
        foreach (var item in items.Where(i => i.Owner is SkeletonAnimation))
        {
            Assert.True(item.Clipped);
            Assert.Equal(card.Clip.X, item.Clip.X, 2);
            Assert.Equal(card.Clip.Y, item.Clip.Y, 2);
            Assert.Equal(card.Clip.Width, item.Clip.Width, 2);
            Assert.Equal(card.Clip.Height, item.Clip.Height, 2);
        }

        clip!.IsClip = false;
        Assert.Empty(clip.Node.GetComponent<SkeletonAnimation>()!.CustomMaterialOverride);
        Assert.DoesNotContain(_scene.Draw().Items.ToArray(), i => i.Owner is SkeletonAnimation && i.Clipped);
    }

    [Fact]
    public void A_region_of_no_size_lets_nothing_through()
    {
        var panel = ClippingPanel(_scene.PanelNode, "Clip", Vector3.Zero, new Vector4(0, 0, 0, 100));
        var (_, _, clip) = _scene.Hero(panel, clip: true);
        _scene.Host.Step(0.1);

        var item = _scene.Draw().Items.ToArray().First(i => i.Owner is SkeletonAnimation);

        Assert.True(item.Clipped);
        Assert.True(item.Clip.Width < 0.01f, $"the cut is {item.Clip.Width} wide");
        Assert.All(clip!.customMaterials, p => Assert.True(float.IsFinite(p.Value.GetVector(SkeletonAnimation.ClipPropertyNames(0).Range).Z)));
    }

    [Fact]
    public void Disabled_the_clip_takes_its_copies_out_and_without_a_skeleton_it_says_so()
    {
        var panel = ClippingPanel(_scene.PanelNode, "Clip", Vector3.Zero, new Vector4(0, 0, 200, 100));
        var (skeleton, _, clip) = _scene.Hero(panel, clip: true, widget: false);
        Assert.Equal(4, skeleton.CustomMaterialOverride.Count);

        clip!.Enabled = false;

        Assert.Empty(skeleton.CustomMaterialOverride);
        _scene.Child(panel, "Bare").AddComponent<SkeletonPanelClip>();
        Assert.True(_scene.Log.Contains(LogType.Error, "skeletonRenderer == null"));
    }
}
