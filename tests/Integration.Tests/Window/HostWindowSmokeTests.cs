using Platform.Rendering;

namespace Integration.Tests.Window;

/// <summary>The built app, started as a user would start it, in a window (under xvfb-run in ./test).</summary>
[Trait("Category", "Window")]
public sealed class HostWindowSmokeTests : IDisposable
{
    readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("tessera-host-");

    public void Dispose()
    {
        _folder.Delete(recursive: true);
    }

    [Fact]
    public async Task Host_runs_sixty_frames_and_writes_the_last_as_a_screenshot()
    {
        string shot = Path.Combine(_folder.FullName, "shot.png");

        var (exitCode, output) = await HostProcess.Run(
            "--frames", "60",
            "--screenshot", shot,
            "--data", Path.Combine(_folder.FullName, "data"),
            "--cache", Path.Combine(_folder.FullName, "cache"));

        Assert.True(exitCode == 0, $"the host exited with {exitCode}:\n{output}");
        Assert.True(File.Exists(shot), $"no screenshot was written:\n{output}");
        Assert.Equal((WindowDefaults.Width, WindowDefaults.Height), Screenshot.HeaderSize(shot));
        var image = PngImage.Read(shot);
        uint background = Screenshot.CommonestColour(image);
        // The frame shows at least the app's name and a counter: some hundreds of text pixels.
        Assert.True(Screenshot.CountUnlike(image, background) >= 200, "the screenshot is one flat colour");
    }
}
