using System.Diagnostics;
using System.Globalization;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Parcelio;
using Platform.Engine;

namespace Benchmarks.Content;

/// <summary>
/// A batch of 16 equal files fetched over loopback by the app's transfers at a capped rate: 1, 4
/// and 16 MiB/s over 2 and 64 MiB in all (MiB = 2^20 bytes). The "Ratio to cap" column is the rate
/// over the mean time divided by the cap; each iteration's own ratio is printed too. The largest
/// case, 64 MiB at 1 MiB/s, takes about a minute an iteration.
/// </summary>
[Config(typeof(Columns))]
[SimpleJob(launchCount: 1, warmupCount: 1, iterationCount: 3, invocationCount: 1)]
public class BandwidthCapBenchmark
{
    const int Files = 16;

    LoopbackFileServer? _server;
    EngineHost? _host;
    string _root = string.Empty;
    DownloadInfo[] _infos = [];
    long _started;

    [Params(1, 4, 16)]
    public int CapMiBps { get; set; }

    [Params(2, 64)]
    public int MiB { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        int fileBytes = MiB * (1 << 20) / Files;
        var files = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        var random = new Random(7);
        for (int i = 0; i < Files; i++)
        {
            var bytes = new byte[fileBytes];
            random.NextBytes(bytes);
            files.Add(Downloader.PlatformName + "/cap" + i + ".bin", bytes);
        }
        _server = new LoopbackFileServer(files);
        _root = Path.Combine(Path.GetTempPath(), "cap-bench-" + Guid.NewGuid().ToString("N"));
        Folders.Configure(Path.Combine(_root, "data"), Path.Combine(_root, "cache"), Path.Combine(_root, "content"));
        Versions.Reset();
        _host = EngineHost.CreateHeadless();
        Downloader.Ensure().maxDownloadSpeed = (long)CapMiBps << 20;
        Downloader.DownloadURL = "http://127.0.0.1:" + _server.Port + "/";
        _infos = new DownloadInfo[Files];
        for (int i = 0; i < Files; i++)
        {
            var name = "cap" + i + ".bin";
            _infos[i] = new DownloadInfo
            {
                url = Downloader.GetDownloadURL(name),
                savePath = Path.Combine(_root, "data", "Bundles", name),
                size = fileBytes,
                // Length-checked only: the figure is the cap's, not the hash's.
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
        _started = Stopwatch.GetTimestamp();
    }

    [Benchmark]
    public OperationStatus Batch()
    {
        var batch = Versions.DownloadAsync(_infos);
        while (!batch.isDone)
        {
            // Frames as fast as they come, so the scheduler's reaction adds nothing to the figure.
            _host!.Step(0.001);
            SpinWait.SpinUntil(() => batch.running.Count == 0, 1);
        }
        if (batch.status != OperationStatus.Success)
        {
            throw new InvalidOperationException("The batch failed: " + batch.error);
        }
        return batch.status;
    }

    [IterationCleanup]
    public void Report()
    {
        double seconds = Stopwatch.GetElapsedTime(_started).TotalSeconds;
        Console.WriteLine(string.Format(
            CultureInfo.InvariantCulture,
            "// cap {0} MiB/s, {1} MiB in {2:0.000} s: ratio to cap {3:0.000}",
            CapMiBps, MiB, seconds, MiB / seconds / CapMiBps));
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

    sealed class Columns : ManualConfig
    {
        public Columns()
        {
            AddColumn(new CapRatioColumn());
        }
    }
}
