using Platform.Rendering;

namespace Platform.Tests.Rendering;

/// <summary>
/// Raylib crashes the process when asked for a window with no display to put it on; the window
/// layer has to turn that into an ordinary error before raylib is called.
/// </summary>
public sealed class RaylibWindowWithoutDisplayTests : IDisposable
{
    readonly string? _display = Environment.GetEnvironmentVariable("DISPLAY");

    public void Dispose()
    {
        Environment.SetEnvironmentVariable("DISPLAY", _display);
    }

    [Theory]
    [InlineData("", "DISPLAY is not set")]
    [InlineData(":tessera-none", "does not answer")]
    public void Opening_without_a_display_is_an_error_not_a_crash(string display, string reason)
    {
        Environment.SetEnvironmentVariable("DISPLAY", display);

        var error = Assert.Throws<InvalidOperationException>(() => RaylibWindow.Open("tessera", 320, 240, 30));

        Assert.Contains(reason, error.Message);
        Assert.Contains("--headless", error.Message);
    }
}
