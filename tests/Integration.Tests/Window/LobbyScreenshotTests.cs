namespace Integration.Tests.Window;

/// <summary>The sample lobby view drawn in a window (under xvfb-run in ./test), checked at known places.</summary>
[Trait("Category", "Window")]
public sealed class LobbyScreenshotTests : IDisposable
{
    readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("lobby-shot-");

    public void Dispose()
    {
        _folder.Delete(recursive: true);
    }

    // Places in the 1280 × 720 frame and the colour the lobby's atlas gives them there.
    [Theory]
    [InlineData(200, 360, 0x283C6EFFu)]  // the sliced background's fill
    [InlineData(112, 360, 0xD6AA3CFFu)]  // its gold border, kept at full width after slicing
    [InlineData(900, 425, 0xBE2832FFu)]  // the clipped frame inside its panel's region
    [InlineData(1090, 425, 0x283C6EFFu)] // the same frame past the region: cut, the background shows
    public async Task The_lobby_shows_its_sliced_background_and_clipped_panel(int x, int y, uint expected)
    {
        string shot = Path.Combine(_folder.FullName, "lobby.png");

        // The splash comes first (3.3 s, about 100 frames at 30 per second); the lobby a moment later.
        var (exitCode, output) = await HostProcess.Run("--frames", "150", "--screenshot", shot,
            "--data", Path.Combine(_folder.FullName, "data"), "--cache", Path.Combine(_folder.FullName, "cache"));

        Assert.True(exitCode == 0 && File.Exists(shot), $"the host exited with {exitCode}:\n{output}");
        var image = PngImage.Read(shot);
        Assert.True(Screenshot.CountUnlike(image, Screenshot.CommonestColour(image)) > 10000, "the screenshot is nearly blank");
        uint actual = image.Pixel(x, y);
        Assert.True(Close(expected, actual), $"pixel ({x}, {y}) is {actual:X8}, expected about {expected:X8}");
    }

    static bool Close(uint a, uint b)
    {
        for (int shift = 8; shift < 32; shift += 8)
        {
            if (Math.Abs((int)((a >> shift) & 0xFF) - (int)((b >> shift) & 0xFF)) > 6)
            {
                return false;
            }
        }
        return true;
    }
}
