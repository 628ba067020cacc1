using BenchmarkDotNet.Attributes;
using Parcelio;
using Platform.Engine;

namespace Benchmarks.Content;

/// <summary>
/// A batch of 16 files, 64 MiB in all, fetched over loopback by the app's transfers with the
/// bandwidth cap off and at the app's 4 MiB/s (about 16 s an iteration). The rate is 64 MiB over
/// the mean time. <see cref="BandwidthCapBenchmark"/> measures the cap itself at several rates.
/// </summary>
[SimpleJob(launchCount: 1, warmupCount: 1, iterationCount: 3, invocationCount: 1)]
public class DownloadThroughputBenchmark
{
    const int Files = 16;

    LoopbackFileServer? _server;
    EngineHost? _host;
    Downloader? _downloader;
    string _root = string.Empty;
    DownloadInfo[] _infos = [];

    /// <summary>0 is no cap.</summary>
    [Params(0L, 4194304L)]
    public long Cap { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        int fileBytes = 64 * 1024 * 1024 / Files;
        var files = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        var random = new Random(7);
        for (int i = 0; i < Files; i++)
        {
            var bytes = new byte[fileBytes];
            random.NextBytes(bytes);
            files.Add(Downloader.PlatformName + "/file" + i + ".bin", bytes);
        }
        _server = new LoopbackFileServer(files);
        _root = Path.Combine(Path.GetTempPath(), "download-bench-" + Guid.NewGuid().ToString("N"));
        Folders.Configure(Path.Combine(_root, "data"), Path.Combine(_root, "cache"), Path.Combine(_root, "content"));
        Versions.Reset();
        _host = EngineHost.CreateHeadless();
        _downloader = Downloader.Ensure();
        _downloader.maxDownloadSpeed = Cap;
        Downloader.DownloadURL = "http://127.0.0.1:" + _server.Port + "/";
        _infos = new DownloadInfo[Files];
        for (int i = 0; i < Files; i++)
        {
            var name = "file" + i + ".bin";
            var bytes = files[Downloader.PlatformName + "/" + name];
            _infos[i] = new DownloadInfo
            {
                url = Downloader.GetDownloadURL(name),
                savePath = Path.Combine(_root, "data", "Bundles", name),
                size = bytes.Length,
                // Length-checked only, as bundles are in Size mode: the figure is the transfer's.
                hash = string.Empty,
            };
        }
    }

    [IterationSetup]
    public void Clean()
    {
        var folder = Path.Combine(_root, "data", "Bundles");
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Benchmark]
    public OperationStatus Batch()
    {
        var batch = Versions.DownloadAsync(_infos);
        while (!batch.isDone)
        {
            // Frames as fast as they come: the scheduler reacts at once, as at 30 frames a second
            // it would within 33 ms.
            _host!.Step(0.001);
            SpinWait.SpinUntil(() => batch.running.Count == 0, 1);
        }
        if (batch.status != OperationStatus.Success)
        {
            throw new InvalidOperationException("The batch failed: " + batch.error);
        }
        return batch.status;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Versions.Reset();
        _server?.Dispose();
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
