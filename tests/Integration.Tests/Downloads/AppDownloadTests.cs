using System.Security.Cryptography;
using DevServer.Core;
using Host.Bridges;
using Platform.Android;
using Platform.Engine;
using Platform.Services;

namespace Integration.Tests.Downloads;

/// <summary>
/// An app-update package downloaded through the device bridge from the loopback server: kept in the
/// data folder with its SHA-256, its progress reaching the bridge's handlers, and never installed.
/// </summary>
public sealed class AppDownloadTests : IDisposable
{
    static readonly TimeSpan Timeout = TimeSpan.FromSeconds(10);

    readonly HttpServer _server = new();
    readonly string _root = Directory.CreateTempSubdirectory("app-download-").FullName;
    readonly string _previousData = Folders.PersistentData;
    readonly string _previousCache = Folders.Cache;
    readonly string _previousContent = Folders.Content;
    readonly EngineHost _host;
    readonly List<string> _progress = new();
    readonly TaskCompletionSource<(string Path, bool Kept)> _finished = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public AppDownloadTests()
    {
        _server.Start();
        Folders.Configure(Path.Combine(_root, "data"), Path.Combine(_root, "cache"), Path.Combine(_root, "content"));
        ServiceJournal.PathOverride = Path.Combine(_root, "journal.jsonl");
        AndroidScenario.Reload();
        AndroidMessages.Clear();
        _host = EngineHost.CreateHeadless();
        _host.BetweenFrames += AndroidMessages.Deliver;
        DesktopInstallers.Finished += OnFinished;
        NativeToolkit.OnDownload += OnProgress;
    }

    public void Dispose()
    {
        NativeToolkit.OnDownload -= OnProgress;
        DesktopInstallers.Finished -= OnFinished;
        _host.BetweenFrames -= AndroidMessages.Deliver;
        AndroidMessages.Clear();
        ServiceJournal.PathOverride = null;
        Folders.Configure(_previousData, _previousCache, _previousContent);
        _server.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    void OnFinished(string path, bool kept) => _finished.TrySetResult((path, kept));

    void OnProgress(string progress) => _progress.Add(progress);

    async Task<(string Path, bool Kept)> Download(string url, string savePath)
    {
        NativeToolkit.Instance.DownloadApp(url, savePath);
        var result = await _finished.Task.WaitAsync(Timeout);
        // The progress messages are delivered between frames.
        _host.Step(0.02);
        return result;
    }

    [Theory]
    [InlineData("length")]
    [InlineData("chunked")]
    public async Task A_package_is_kept_with_its_sha256_and_its_progress_ends_at_100(string framing)
    {
        var (path, kept) = await Download(_server.Url("/bytes?n=300000&framing=" + framing), "apk/tessera.apk");

        var expected = HttpEndpoints.PatternBytes(300000);
        var sha = Convert.ToHexStringLower(SHA256.HashData(expected));
        Assert.True(kept);
        Assert.Equal(Path.Combine(Folders.PersistentData, "apk", "tessera.apk"), path);
        Assert.Equal(expected, File.ReadAllBytes(path));
        Assert.Equal(sha + "  tessera.apk\n", File.ReadAllText(path + DesktopInstallers.HashSuffix));
        Assert.False(File.Exists(path + ".part"));
        Assert.Equal("0", _progress[0]);
        Assert.Equal("100", _progress[^1]);
        var percents = _progress.Select(int.Parse).ToList();
        Assert.Equal(percents.Order(), percents);
        if (framing == "length")
        {
            Assert.True(percents.Count > 2, "a package of known length reports progress on the way");
        }
        Assert.Contains(sha, File.ReadAllText(ServiceJournal.FilePath), StringComparison.Ordinal);

        using var log = EngineLog.Capture();
        NativeToolkit.Instance.InstallApk(path);
        Assert.True(log.Contains(LogType.Warning, sha));
    }

    [Fact]
    public async Task A_failed_download_reports_minus_one_and_leaves_no_file()
    {
        var (path, kept) = await Download(_server.Url("/status/404"), "apk/missing.apk");

        Assert.False(kept);
        Assert.False(File.Exists(path));
        Assert.False(File.Exists(path + ".part"));
        Assert.Equal(DesktopInstallers.FailedProgress, _progress[^1]);
    }
}
