using System.Numerics;
using Host.UI;
using Platform.Engine;
using Platform.Rendering;
using Platform.Widgets;

namespace Host.Tests.UI.Periphery;

public sealed class GuideMaskTests : IDisposable
{
    readonly UIEventFixture _f = new();
    readonly Material _material = new(Shader.Default);

    public void Dispose() => _f.Dispose();

    (GuideMask Mask, TextureWidget Picture) Mask()
    {
        var node = _f.Child(_f.Root, "Guide");
        var picture = _f.Child(node, "Picture").AddComponent<TextureWidget>();
        var mask = node.AddComponent<GuideMask>();
        return (mask, picture);
    }

    Widget Target(float x, float y, int width = 200, int height = 100)
    {
        var node = _f.Child(_f.Root, "Target");
        node.LocalPosition = new Vector3(x, y, 0);
        var widget = node.AddComponent<EmptyWidget>();
        widget.SetDimensions(width, height);
        return widget;
    }

    static Vector2 Map(Matrix4x4 m, float x, float y)
    {
        var p = Vector3.Transform(new Vector3(x, y, 0), m);
        return new Vector2(MathF.Round(p.X, 4), MathF.Round(p.Y, 4));
    }

    [Fact]
    public void The_matrix_maps_a_centred_target_onto_the_unit_square()
    {
        var (mask, picture) = Mask();
        var target = Target(300, -100);
        mask.ShowMask(0.1f, target, (int)GuideMask.MaskType.UIWidget, 0.8f, 0);

        picture.onRender!(_material);

        var m = _material.GetMatrix(GuideMask.MatrixProperty);
        Assert.Equal(m, mask.m_MaskAreaMatrix);
        Assert.Equal(new Vector2(0.5f, 0.5f), Map(m, 300, -100));
        Assert.Equal(new Vector2(1f, 1f), Map(m, 400, -50));
        Assert.Equal(new Vector2(0f, 0f), Map(m, 200, -150));
        Assert.Equal(new Vector4(0.1f, 1, 0, 0), _material.GetVector(GuideMask.ClipAttenProperty));
        Assert.Equal(new Vector4(1, 1, 0, 0), _material.GetVector(GuideMask.OffsetProperty));
        Assert.False(_material.IsKeywordEnabled(GuideMask.SpriteKeyword));
        Assert.Equal(0.8f, picture.alpha);
    }

    [Fact]
    public void A_sprite_target_maps_the_square_onto_its_part_of_the_atlas()
    {
        Assert.Equal(new Vector4(30f / 256, 40f / 128, 10f / 256, 68f / 128), GuideMask.SpriteOffset(10, 20, 30, 40, 256, 128));
    }

    [Theory]
    [InlineData(0.5f, 0.4, true)]
    [InlineData(0.5f, 0.6, false)]
    [InlineData(-1f, 5.0, true)]
    [InlineData(0f, 0.1, false)]
    public void The_hole_follows_its_target_for_the_given_time(float duration, double after, bool follows)
    {
        var (mask, picture) = Mask();
        var target = Target(0, 0);
        mask.ShowMask(0.1f, target, 0, 1, duration);
        picture.onRender!(_material);

        for (double t = 0; t < after; t += 0.1)
        {
            _f.Host.Step(0.1);
        }
        target.Node.LocalPosition = new Vector3(100, 0, 0);
        picture.onRender!(_material);

        var centre = Map(_material.GetMatrix(GuideMask.MatrixProperty), 100, 0);
        Assert.Equal(follows, centre == new Vector2(0.5f, 0.5f));
    }

    [Fact]
    public void Reset_closes_the_hole_at_once_and_drops_a_request_not_yet_drawn()
    {
        var (mask, picture) = Mask();
        var target = Target(0, 0);
        mask.ShowMask(0.1f, target, 0, 1, 0);
        picture.onRender!(_material);

        mask.ShowMask(0.2f, target, 0, 1, 0);
        mask.ResetMask();
        picture.onRender!(_material);

        Assert.Equal(new Vector4(0.5f, 0, 0, 0), _material.GetVector(GuideMask.ClipAttenProperty));
    }

    [Fact]
    public void Nothing_is_applied_before_the_mask_renders_and_focus_applies_it_again()
    {
        var (mask, picture) = Mask();
        var target = Target(0, 0);
        mask.ResetMask();
        mask.ShowMask(0.1f, target, 0, 1, 0);
        Assert.False(_material.HasProperty(GuideMask.ClipAttenProperty));
        picture.onRender!(_material);

        _material.SetVector(GuideMask.ClipAttenProperty, Vector4.Zero);
        _f.Host.SetFocused(false);
        _f.Host.SetFocused(true);
        _f.Host.Step(0.01);

        Assert.Equal(new Vector4(0.1f, 1, 0, 0), _material.GetVector(GuideMask.ClipAttenProperty));
    }
}
