using System.Diagnostics;
using DevServer.Core.Content;
using Parcelio;
using Platform.Engine;

namespace Integration.Tests.ContentDownload;

/// <summary>
/// A headless engine over fresh folders with the loopback content server serving a tree the test
/// fills. Time-outs and retry pauses are short; the engine runs frames of 20 ms engine time while
/// the workers run in real time, and every wait gives up after <see cref="Timeout"/>.
/// </summary>
public sealed class DownloadRig : IDisposable
{
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(20);

    public DownloadRig(string? tree = null)
    {
        Root = Path.Combine(Path.GetTempPath(), "download-tests-" + Guid.NewGuid().ToString("N"));
        Folders.Configure(Path.Combine(Root, "data"), Path.Combine(Root, "cache"), Path.Combine(Root, "content"));
        Versions.Reset();
        Download.NoDataTimeout = TimeSpan.FromMilliseconds(400);
        Download.RetryDelay = TimeSpan.FromMilliseconds(20);
        EngineLog.Enabled = true;
        Host = EngineHost.CreateHeadless();
        Log = EngineLog.Capture();
        Tree = tree ?? Path.Combine(Root, "tree");
        Directory.CreateDirectory(Tree);
        Server = new ContentServer(Tree);
        Server.Start();
        // The component sets the base address when it wakes, so the server's goes in after it.
        Settings = Downloader.Ensure();
        Downloader.DownloadURL = Server.BaseAddress;
        // Its first frame would otherwise put the app's cap and retry count in place.
        Settings.maxDownloadSpeed = 0;
        Settings.maxRetryTimes = 2;
    }

    public string Root { get; }

    public string Tree { get; }

    public EngineHost Host { get; }

    public LogCapture Log { get; }

    public ContentServer Server { get; }

    /// <summary>The downloader component: its settings reach the transfers every frame.</summary>
    public Downloader Settings { get; }

    public string Downloads => Path.Combine(Root, "data", "Bundles");

    /// <summary>Writes a file of the served tree below the platform folder; answers its bytes.</summary>
    public byte[] Serve(string file, int length, int seed = 1)
    {
        var bytes = new byte[length];
        new Random(seed).NextBytes(bytes);
        Serve(file, bytes);
        return bytes;
    }

    public void Serve(string file, byte[] bytes)
    {
        var path = Path.Combine(Tree, Downloader.PlatformName, file);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    /// <summary>The server path of a file, as faults and request counts name it.</summary>
    public static string ServedPath(string file) => Downloader.PlatformName + "/" + file;

    public DownloadInfo Info(string file, byte[] bytes, bool withSize = true, bool withHash = true) => new()
    {
        url = Downloader.GetDownloadURL(file),
        savePath = Path.Combine(Downloads, file),
        size = withSize ? bytes.Length : 0,
        hash = withHash ? Utility.ComputeHash(bytes) : string.Empty,
    };

    /// <summary>Runs frames until <paramref name="done"/> holds; false when it never did.</summary>
    public bool Pump(Func<bool> done)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < Timeout)
        {
            Host.Step(0.02);
            if (done())
            {
                return true;
            }
            SpinWait.SpinUntil(done, 5);
        }
        return false;
    }

    /// <summary>Runs frames until the transfer is done and reported (its completion has run).</summary>
    public bool PumpReported(Download transfer)
    {
        bool reported = false;
        transfer.completed += _ => reported = true;
        return Pump(() => reported);
    }

    /// <summary>Runs frames until the operation is done and its completion has run.</summary>
    public bool PumpCompleted(Operation operation)
    {
        bool completed = false;
        operation.completed += _ => completed = true;
        return Pump(() => completed);
    }

    public void Dispose()
    {
        Versions.Reset();
        Server.Dispose();
        Log.Dispose();
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
