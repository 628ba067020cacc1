using System.Globalization;
using System.Security.Cryptography;
using Platform.Engine;
using Platform.Services;

namespace Platform.Android;

/// <summary>
/// App-update packages on the desktop. A download is made for real, into the data folder only, with
/// its progress sent to "NativeToolkit" as <c>OnDownloadChange</c> (whole percent "0" to "100", or
/// "-1" when it failed), and its SHA-256 kept beside it in a ".sha256" file (sha256sum's format)
/// and in the journal. Nothing downloaded is ever started: an install is refused with a log line
/// naming the package and its hash. Calls come on the main thread; a download runs on the thread
/// pool and only posts messages.
/// </summary>
public static class DesktopInstallers
{
    /// <summary>Bound on one package (1 GiB): far above an app update, a bound on what a server can make the app write.</summary>
    public const long MaxPackageBytes = 1L << 30;

    public const string HashSuffix = ".sha256";

    /// <summary>The progress text of a failed download.</summary>
    public const string FailedProgress = "-1";

    const string PartSuffix = ".part";
    const int ChunkBytes = 64 * 1024;
    const int MaxRedirects = 8;

    // A package download is one long read: it gets its own time-out, not the web requests' pool.
    static readonly TimeSpan s_timeout = TimeSpan.FromMinutes(30);
    static readonly HttpClient s_client = new(new SocketsHttpHandler
    {
        AllowAutoRedirect = true,
        MaxAutomaticRedirections = MaxRedirects,
        UseCookies = false,
    })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    static int s_running;

    /// <summary>Downloads running now.</summary>
    public static int Running => Volatile.Read(ref s_running);

    /// <summary>Raised on the download's thread when one has ended, with the path and whether it was kept (tests wait on it).</summary>
    public static event Action<string, bool>? Finished;

    /// <summary>
    /// Starts downloading an http or https address to a file of the data folder (a name relative to
    /// it, or an absolute one inside it); anything else fails at once.
    /// </summary>
    public static void Download(string? url, string? savePath)
    {
        if (!DesktopUrl.IsWebAddress(url, out var address))
        {
            throw new ArgumentException("Only http and https addresses are downloaded.", nameof(url));
        }
        var full = FolderConfinement.ResolveDataFile(savePath, nameof(savePath));
        Interlocked.Increment(ref s_running);
        _ = Task.Run(() => RunAsync(address, full));
    }

    /// <summary>Refuses to install a package: nothing downloaded is run on the desktop. The package is named in the log with its SHA-256.</summary>
    public static void Install(string? apkPath)
    {
        var full = FolderConfinement.ResolveDataFile(apkPath, nameof(apkPath));
        var hash = KnownHash(full) ?? "unknown (no such file)";
        ServiceJournal.Record(AndroidLayer.JournalService, "install refused", ("path", full), ("sha256", hash));
        EngineLog.Warning($"Installing packages is not available on this platform: {full} (SHA-256 {hash}) was not installed and is never started.");
    }

    static string? KnownHash(string full)
    {
        try
        {
            var kept = full + HashSuffix;
            if (File.Exists(kept))
            {
                var line = File.ReadAllText(kept);
                int space = line.IndexOf(' ');
                return space > 0 ? line[..space] : line.Trim();
            }
            if (File.Exists(full))
            {
                using var file = File.OpenRead(full);
                return Convert.ToHexStringLower(SHA256.HashData(file));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"The package {full} could not be read: {e.Message}");
        }
        return null;
    }

    static async Task RunAsync(Uri address, string full)
    {
        var part = full + PartSuffix;
        bool kept = false;
        try
        {
            using var cancel = new CancellationTokenSource(s_timeout);
            using var response = await s_client.GetAsync(address, HttpCompletionOption.ResponseHeadersRead, cancel.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
            {
                throw new IOException("the server answered " + ((int)response.StatusCode).ToString(CultureInfo.InvariantCulture));
            }
            long? length = response.Content.Headers.ContentLength;
            if (length > MaxPackageBytes)
            {
                throw new IOException($"the package announces more than {MaxPackageBytes} bytes");
            }
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            Progress(0);
            using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
            long total = 0;
            var stream = await response.Content.ReadAsStreamAsync(cancel.Token).ConfigureAwait(false);
            await using (stream.ConfigureAwait(false))
            {
                var file = new FileStream(part, FileMode.Create, FileAccess.Write, FileShare.None, ChunkBytes, useAsync: true);
                await using (file.ConfigureAwait(false))
                {
                    var chunk = new byte[ChunkBytes];
                    int percent = 0;
                    while (true)
                    {
                        int n = await stream.ReadAsync(chunk, cancel.Token).ConfigureAwait(false);
                        if (n == 0)
                        {
                            break;
                        }
                        total += n;
                        if (total > MaxPackageBytes)
                        {
                            throw new IOException($"the package is longer than {MaxPackageBytes} bytes");
                        }
                        hash.AppendData(chunk, 0, n);
                        await file.WriteAsync(chunk.AsMemory(0, n), cancel.Token).ConfigureAwait(false);
                        // 100 is sent once the file is in place, so a listener that sees it can use the file.
                        int now = length is > 0 ? (int)Math.Min(99, total * 100 / length.Value) : 0;
                        if (now > percent)
                        {
                            percent = now;
                            Progress(now);
                        }
                    }
                }
            }
            if (length is { } expected && total != expected)
            {
                throw new IOException($"the package ended after {total} of {expected} bytes");
            }
            var sha = Convert.ToHexStringLower(hash.GetHashAndReset());
            File.Move(part, full, overwrite: true);
            AtomicFile.WriteAllBytes(full + HashSuffix, System.Text.Encoding.ASCII.GetBytes(sha + "  " + Path.GetFileName(full) + "\n"));
            kept = true;
            ServiceJournal.Record(AndroidLayer.JournalService, "download kept", ("url", address.AbsoluteUri), ("path", full), ("bytes", total.ToString(CultureInfo.InvariantCulture)), ("sha256", sha));
            EngineLog.Info($"Downloaded {total} bytes to {full} (SHA-256 {sha}); the package is kept, never started.");
            Progress(100);
        }
        catch (Exception e) when (e is HttpRequestException or IOException or UnauthorizedAccessException or OperationCanceledException)
        {
            TryDelete(part);
            EngineLog.Warning($"The download of {SecretMask.Scrub(address.AbsoluteUri)} to {full} failed: {SecretMask.Scrub(e.Message)}");
            ServiceJournal.Record(AndroidLayer.JournalService, "download failed", ("url", address.AbsoluteUri), ("path", full), ("error", e.Message));
            AndroidMessage.ToNativeToolkit("OnDownloadChange", FailedProgress).Post();
        }
        finally
        {
            Interlocked.Decrement(ref s_running);
            try
            {
                Finished?.Invoke(full, kept);
            }
            catch (Exception e)
            {
                EngineLog.Exception(e);
            }
        }
    }

    static void Progress(int percent) =>
        AndroidMessage.ToNativeToolkit("OnDownloadChange", percent.ToString(CultureInfo.InvariantCulture)).Post();

    static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"The unfinished download {path} could not be removed: {e.Message}");
        }
    }
}
