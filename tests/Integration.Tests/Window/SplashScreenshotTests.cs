namespace Integration.Tests.Window;

/// <summary>The app's first frames in a window (under xvfb-run in ./test): the splash with its intro.</summary>
[Trait("Category", "Window")]
public sealed class SplashScreenshotTests : IDisposable
{
    readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("splash-shot-");

    public void Dispose()
    {
        _folder.Delete(recursive: true);
    }

    // Places in the 1280 × 720 frame about 1.5 s into the intro (the splash shows for 3.3 s), and
    // the colour they have there: the splash camera's background, the chip's diamond, its navy
    // face and gold rim, and the title below it.
    [Fact]
    public async Task The_app_opens_on_the_splash_with_its_chip_and_title()
    {
        string shot = Path.Combine(_folder.FullName, "splash.png");

        var (exitCode, output) = await HostProcess.Run("--frames", "45", "--screenshot", shot,
            "--data", Path.Combine(_folder.FullName, "data"), "--cache", Path.Combine(_folder.FullName, "cache"));

        Assert.True(exitCode == 0 && File.Exists(shot), $"the host exited with {exitCode}:\n{output}");
        var image = PngImage.Read(shot);
        Assert.True(Close(0x101826FFu, image.Pixel(10, 10)), $"corner is {image.Pixel(10, 10):X8}");
        Assert.True(IsRed(image.Pixel(640, 307)), $"the diamond is {image.Pixel(640, 307):X8}");
        Assert.True(IsNavy(image.Pixel(580, 307)), $"the chip's face is {image.Pixel(580, 307):X8}");
        Assert.True(IsGold(image.Pixel(687, 191)), $"the chip's rim is {image.Pixel(687, 191):X8}");
        // The title's blocks: gold pixels across the band below the chip.
        int gold = 0;
        for (int x = 300; x < 980; x++)
        {
            for (int y = 500; y < 620; y++)
            {
                gold += IsGold(image.Pixel(x, y)) ? 1 : 0;
            }
        }
        Assert.True(gold > 5000, $"only {gold} gold pixels where the title is");
        Assert.DoesNotContain("has no skeleton", output, StringComparison.Ordinal);
    }

    static (int R, int G, int B) Rgb(uint p) => ((int)(p >> 24), (int)((p >> 16) & 0xFF), (int)((p >> 8) & 0xFF));

    static bool IsRed(uint p) => Rgb(p) is var (r, g, b) && r > 150 && g < 80 && b < 90;

    static bool IsNavy(uint p) => Rgb(p) is var (r, g, b) && b > 70 && r < 60 && b > r + 30;

    static bool IsGold(uint p) => Rgb(p) is var (r, g, b) && r > 150 && g > 100 && b < 110 && r > b + 80;

    static bool Close(uint a, uint b)
    {
        for (int shift = 8; shift < 32; shift += 8)
        {
            if (Math.Abs((int)((a >> shift) & 0xFF) - (int)((b >> shift) & 0xFF)) > 12)
            {
                return false;
            }
        }
        return true;
    }
}
