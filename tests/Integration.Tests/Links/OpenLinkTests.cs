using System.Text.Json;
using Integration.Tests.Window;

namespace Integration.Tests.Links;

/// <summary>The launch link as a user gives it: <c>--open-link</c> on the built host, read back from the preferences it saved.</summary>
public sealed class OpenLinkTests : IDisposable
{
    readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("open-link-");

    public void Dispose() => _folder.Delete(recursive: true);

    public OpenLinkTests()
    {
        // A device that has run this package before, unless a test deletes its data: a first start
        // sets the device up anew, its stored preferences wiped (all but the links that opened it).
        var package = Path.Combine(AppContext.BaseDirectory, "content");
        int stamp = Host.App.AppStartupState.ReadTimeStamp(File.ReadAllText(Path.Combine(package, "AppVersion.txt")), Host.App.AppStartupState.NoTimeStamp);
        var data = Directory.CreateDirectory(Path.Combine(_folder.FullName, "data"));
        File.WriteAllText(Path.Combine(data.FullName, "prefs.json"), "{\"DeviceTimeStampKey\":{\"int\":" + stamp + "}}");
        var languages = Directory.CreateDirectory(Path.Combine(data.FullName, "tessera", "CSLanguage"));
        foreach (var file in Directory.GetFiles(Path.Combine(package, "CSLanguage")))
        {
            File.Copy(file, Path.Combine(languages.FullName, Path.GetFileName(file)));
        }
    }

    // The splash holds the first 3.3 s (about 100 frames); the kits start with the app after it.
    Task<(int ExitCode, string Output)> RunHost(string link) => HostProcess.Run(
        "--headless", "--frames", "130", "--log",
        "--data", Path.Combine(_folder.FullName, "data"),
        "--cache", Path.Combine(_folder.FullName, "cache"),
        "--open-link", link);

    string? StoredDeepLink()
    {
        var prefs = Path.Combine(_folder.FullName, "data", "prefs.json");
        using var doc = JsonDocument.Parse(File.ReadAllText(prefs));
        return doc.RootElement.TryGetProperty("AdjustDeepLink", out var entry) ? entry.GetProperty("string").GetString() : null;
    }

    [Fact]
    public async Task A_web_link_given_to_open_link_is_stored_by_the_attribution_kit()
    {
        var (exitCode, output) = await RunHost("https://play.example/invite?room=7");

        Assert.True(exitCode == 0, output);
        Assert.Equal("https://play.example/invite?room=7", StoredDeepLink());
        Assert.Contains("===================== Received dynamic link https://play.example/invite?room=7", output, StringComparison.Ordinal);
    }

    [Fact]
    public async Task On_a_fresh_device_the_link_outlives_the_first_starts_reset()
    {
        Directory.Delete(Path.Combine(_folder.FullName, "data"), recursive: true);

        var (exitCode, output) = await RunHost("https://play.example/invite?room=8");

        Assert.True(exitCode == 0, output);
        Assert.Equal("https://play.example/invite?room=8", StoredDeepLink());
    }

    [Fact]
    public async Task A_link_that_is_not_http_or_https_is_dropped_with_a_log_line()
    {
        var (exitCode, output) = await RunHost("tessera://room/7");

        Assert.True(exitCode == 0, output);
        Assert.Contains("--open-link: link dropped, only absolute http and https links reach the app: tessera://room/7", output, StringComparison.Ordinal);
        Assert.Null(StoredDeepLink());
        Assert.DoesNotContain("Received dynamic link", output, StringComparison.Ordinal);
    }
}
