using System.Numerics;
using Platform.Engine;
using Platform.Rendering;
using Platform.Services;
using Platform.Tests.Android;

namespace Platform.Tests.Services;

public sealed class AdPlaceholderTests : IDisposable
{
    readonly AndroidTestFolder _folder = new();
    readonly EngineHost _host = EngineHost.CreateHeadless();

    public AdPlaceholderTests()
    {
        ServiceAnswers.Clear();
        AdClient.Reset();
        _host.BetweenFrames += ServiceAnswers.Deliver;
    }

    public void Dispose()
    {
        _host.BetweenFrames -= ServiceAnswers.Deliver;
        AdClient.Reset();
        ServiceAnswers.Clear();
        _folder.Dispose();
    }

    [Fact]
    public void A_shown_ad_draws_its_panel_over_the_window_with_a_countdown_until_its_seconds_run_out()
    {
        _folder.WriteScenario("""{"topon":{"showSeconds":2}}""");
        var window = new RecordingWindow();
        AdClient.Interstitial.Load("inter.lobby");
        _host.Step(0.02);

        AdClient.Interstitial.Show("inter.lobby");
        _host.Step(0.5);
        AdPlaceholder.Draw(window);

        Assert.Contains("Advertisement", window.Texts);
        Assert.Contains("Interstitial - placement inter.lobby", window.Texts);
        Assert.Contains("Closes in 2 s, or click to close", window.Texts);
        Assert.Equal((0f, 0f, 1280f, 720f), window.Rectangles[0]);
        _host.Step(0.5, 3);
        window.Texts.Clear();
        AdPlaceholder.Draw(window);

        Assert.False(AdPlaceholder.IsShowing);
        Assert.Empty(window.Texts);
    }

    [Fact]
    public void A_second_show_while_an_ad_is_up_fails_and_leaves_the_first_up()
    {
        var failed = new List<AdEvent>();
        AdClient.RewardedVideo.VideoFailed += failed.Add;
        AdClient.RewardedVideo.Load("a");
        AdClient.RewardedVideo.Load("b");
        _host.Step(0.02);

        AdClient.RewardedVideo.Show("a");
        AdClient.RewardedVideo.Show("b");
        _host.Step(0.02);

        Assert.Equal("a", AdPlaceholder.ShowingPlacement);
        Assert.Equal(("b", "2003"), (Assert.Single(failed).PlacementId, failed[0].Code));
        Assert.True(AdClient.RewardedVideo.IsReady("b"));
        AdClient.RewardedVideo.VideoFailed -= failed.Add;
    }

    sealed class RecordingWindow : IWindow
    {
        public List<string> Texts { get; } = new();

        public List<(float, float, float, float)> Rectangles { get; } = new();

        public bool IsHeadless => false;

        public int Width => 1280;

        public int Height => 720;

        public bool CloseRequested => false;

        public bool IsMinimised => false;

        public bool IsFocused => true;

        public bool WasResized => false;

        public void BeginFrame()
        {
        }

        public void Clear(ColorRgba color)
        {
        }

        public void DrawText(string text, float x, float y, float size, ColorRgba color) => Texts.Add(text);

        public void DrawRectangle(float x, float y, float w, float h, ColorRgba color) => Rectangles.Add((x, y, w, h));

        public Vector2 MeasureText(string text, float size) => new(text.Length * size * 0.5f, size);

        public bool CaptureScreenshot(string path) => false;

        public void EndFrame()
        {
        }

        public void Dispose()
        {
        }
    }
}
