using Host.UI;
using Platform.Engine;
using Platform.Rendering;

namespace Host.Tests.UI.Periphery;

public sealed class BackgroundBlurTests : IDisposable
{
    readonly UIEventFixture _f = new();

    public BackgroundBlurTests() => VessaBlurEffect1.ResetStatics();

    public void Dispose()
    {
        VessaBlurEffect1.ResetStatics();
        _f.Dispose();
    }

    VessaBlurEffect1 Blur(float aniDuration = 0.2f, Shader? shader = null)
    {
        var node = _f.Child(_f.Root, "BlurCamera");
        node.AddComponent<Camera>();
        var blur = node.AddComponent<VessaBlurEffect1>();
        blur.aniDuration = aniDuration;
        blur.blurShader = shader ?? EffectShaders.Blur;
        _f.Host.Step(0.01);
        return blur;
    }

    [Fact]
    public void The_spread_ramps_up_over_the_duration_and_starts_over_after_each_switch_off()
    {
        Blur();
        VessaBlurEffect1.SwitchBlur = true;
        _f.Host.Step(0.1);
        Assert.Equal(0.3f, VessaBlurEffect1.currentSpread, 3);
        _f.Host.Step(0.1);
        Assert.Equal(0.6f, VessaBlurEffect1.currentSpread, 3);

        VessaBlurEffect1.SwitchBlur = false;
        Assert.Equal(0f, VessaBlurEffect1.currentSpread);
        VessaBlurEffect1.SwitchBlur = true;
        _f.Host.Step(0.05);
        Assert.Equal(0.15f, VessaBlurEffect1.currentSpread, 3);
    }

    [Fact]
    public void Without_a_ramp_the_full_spread_applies_at_once()
    {
        Blur(aniDuration: 0);
        VessaBlurEffect1.SwitchBlur = true;
        _f.Host.Step(0.01);
        Assert.Equal(0.6f, VessaBlurEffect1.currentSpread);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(0)]
    public void A_blurred_frame_keeps_a_quarter_size_picture_until_switched_off(int iterations)
    {
        var blur = Blur();
        blur.iterations = iterations;
        VessaBlurEffect1.SwitchBlur = true;
        var source = new RenderTexture(1920, 1080);
        var destination = new RenderTexture(1920, 1080);
        int pooled = RenderTexture.pooledCount;

        blur.OnRenderImage(source, destination);
        blur.OnRenderImage(source, destination);

        var kept = VessaBlurEffect1.cacheBuffer!;
        Assert.Equal((480, 270), (kept.width, kept.height));
        Assert.True(kept.isTemporaryInUse);
        // Every pass's buffer but the kept one went back to the pool.
        Assert.True(RenderTexture.pooledCount >= pooled);
        VessaBlurEffect1.SwitchBlur = false;
        Assert.Null(VessaBlurEffect1.cacheBuffer);
        Assert.False(kept.isTemporaryInUse);
        Assert.False(blur.Enabled);
    }

    [Fact]
    public void A_blur_without_a_usable_program_stays_off_whatever_the_switch_says()
    {
        var blur = Blur();
        var node = blur.Node;
        EngineObject.DestroyImmediate(blur);
        var bare = node.AddComponent<VessaBlurEffect1>();
        _f.Host.Step(0.01);
        Assert.False(bare.Enabled);
        Assert.Same(bare, VessaBlurEffect1.instance);

        VessaBlurEffect1.SwitchBlur = true;

        Assert.False(bare.Enabled);
    }
}
