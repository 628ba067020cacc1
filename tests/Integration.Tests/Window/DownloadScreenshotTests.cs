using System.Text.RegularExpressions;
using DevServer.Core.Content;
using Host.App;
using Integration.Tests.Update;
using Platform.Rendering;

namespace Integration.Tests.Window;

/// <summary>
/// The loading view in a real window (under xvfb-run in ./test) while revision 2 of the sample
/// content comes in from the loopback content server at a slow pace: the frame is drawn once the
/// view shows the size and speed. The capture stays in TestResults/midload.png for a look.
/// </summary>
[Trait("Category", "Window")]
public sealed class DownloadScreenshotTests
{
    static readonly Regex s_sizeAndSpeed = new(@"^\d+\.\d\dMB/\d+\.\d\dMB\uFF08.+\uFF09$");

    [Fact]
    public void Mid_download_the_loading_view_shows_the_amount_the_total_and_the_speed()
    {
        string shot = Path.Combine(Path.GetDirectoryName(ReferencePicture.ResultsFolder)!, "midload.png");
        Directory.CreateDirectory(Path.GetDirectoryName(shot)!);
        using var window = RaylibWindow.Open("tessera download", WindowDefaults.Width, WindowDefaults.Height, WindowDefaults.TargetFps);
        using var rig = new ContentUpdateRig(2 * 1024 * 1024);
        Screen.SetSize(window.Width, window.Height);
        // About ten seconds for the filler: the speed has been sampled well before the end.
        rig.Content.SetFault(rig.FillerPath, ContentFault.Throttle(192 * 1024));

        rig.Start();
        rig.FramesUntil(
            () => ContentUpdateRig.OnScreen<LoadingView>()?.progressTips?.text is { } text && s_sizeAndSpeed.IsMatch(text)
                && rig.Progress.Count > 0 && rig.Progress[^1].Progress is > 0.1f and < 0.9f,
            "the size and speed on the loading view");
        string shown = ContentUpdateRig.OnScreen<LoadingView>()!.progressTips!.text;

        var status = new FrameStatusView(window);
        window.BeginFrame();
        status.Draw();
        Assert.True(window.CaptureScreenshot(shot));
        window.EndFrame();

        Assert.Equal("AppUpdate", rig.CurrentState);
        var image = PngImage.Read(shot);
        Assert.Equal((window.Width, window.Height), (image.Width, image.Height));
        Assert.True(Screenshot.CountUnlike(image, Screenshot.CommonestColour(image)) > 2000, $"the screenshot is nearly blank (the view showed {shown}); {shot}");
    }
}
