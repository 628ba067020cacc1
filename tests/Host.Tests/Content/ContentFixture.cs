using Parcelio;
using Platform.Engine;

namespace Host.Tests.Content;

/// <summary>
/// A headless engine over fresh data, cache and packaged-content folders, with the bundle
/// framework reset before and after and the engine log captured.
/// </summary>
public sealed class ContentFixture : IDisposable
{
    public ContentFixture(IClock? clock = null)
    {
        Root = Path.Combine(Path.GetTempPath(), "parcelio-tests-" + Guid.NewGuid().ToString("N"));
        Folders.Configure(Path.Combine(Root, "data"), Path.Combine(Root, "cache"), Path.Combine(Root, "content"));
        // The quit sequence saves an open store: one left open here would be written into a folder already removed.
        Preferences.Close();
        Directory.CreateDirectory(Shipped);
        Directory.CreateDirectory(Downloaded);
        Versions.Reset();
        EngineLog.Enabled = true;
        Host = clock is null ? EngineHost.CreateHeadless() : EngineHost.Create(clock, headless: true);
        Log = EngineLog.Capture();
    }

    public string Root { get; }

    public EngineHost Host { get; }

    public LogCapture Log { get; }

    /// <summary>The shipped folder (packaged content + "/Bundles").</summary>
    public string Shipped => Path.Combine(Root, "content", "Bundles");

    /// <summary>The download folder (persistent data + "/Bundles").</summary>
    public string Downloaded => Path.Combine(Root, "data", "Bundles");

    public string WriteShipped(string file, byte[] bytes) => Write(Shipped, file, bytes);

    public string WriteDownloaded(string file, byte[] bytes) => Write(Downloaded, file, bytes);

    /// <summary>Ships a file with its signature beside it, signed with the development key.</summary>
    public string WriteSignedShipped(string file, byte[] bytes)
    {
        Write(Shipped, ContentSignature.SignaturePath(file), DevelopmentKeys.Sign(bytes));
        return Write(Shipped, file, bytes);
    }

    /// <summary>A downloaded file with its signature beside it, signed with the development key.</summary>
    public string WriteSignedDownloaded(string file, byte[] bytes)
    {
        Write(Downloaded, ContentSignature.SignaturePath(file), DevelopmentKeys.Sign(bytes));
        return Write(Downloaded, file, bytes);
    }

    /// <summary>Runs frames until the operation is done (at most a few hundred).</summary>
    public void RunUntilDone(Operation operation)
    {
        for (int i = 0; i < 300 && !operation.isDone; i++)
        {
            Host.Step(0.02);
        }
        // One more frame, so the walk that found it done has run its completion.
        Host.Step(0.02);
    }

    public void Dispose()
    {
        Log.Dispose();
        Versions.Reset();
        Preferences.Close();
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    static string Write(string folder, string file, byte[] bytes)
    {
        var path = Path.Combine(folder, file);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        return path;
    }
}
