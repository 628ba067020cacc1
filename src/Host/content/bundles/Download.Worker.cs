using System.Diagnostics;
using System.Net;
using System.Net.Http.Headers;
using Platform.Engine;

namespace Parcelio;

public sealed partial class Download
{
    // One client for every transfer. Redirects are not followed: a content address is judged before
    // the request, and a redirect would take the transfer somewhere that was never judged. The
    // connection limit is raised so the running transfers are never queued behind one another.
    static readonly HttpClient s_http = new(new SocketsHttpHandler
    {
        MaxConnectionsPerServer = 1000,
        AllowAutoRedirect = false,
        AutomaticDecompression = DecompressionMethods.None,
        UseCookies = false,
    })
    {
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
    };

    FileStream? _output;
    bool _complete;
    long _lastArm;

    void Run(object? state)
    {
        int generation = (int)state!;
        lock (_runGate)
        {
            if (!IsCurrent(generation))
            {
                return;
            }
            string? failure;
            var abort = new CancellationTokenSource();
            Volatile.Write(ref _abort, abort);
            try
            {
                failure = Fetch(generation, abort);
            }
            catch (Exception e)
            {
                // Anything the network or the disk throws ends this attempt; nothing may escape a
                // worker thread. A read broken by the no-data watchdog says so rather than quoting
                // the disposed stream.
                failure = abort.IsCancellationRequested && IsCurrent(generation)
                    ? string.Format("No data from {0} for {1:0.###} s.", url, NoDataTimeout.TotalSeconds)
                    : e.Message;
            }
            finally
            {
                CloseOutput();
                Volatile.Write(ref _abort, null);
                abort.Dispose();
            }
            if (!IsCurrent(generation))
            {
                // Paused, cancelled or restarted meanwhile: the file stays for the next start.
                return;
            }
            if (failure is null)
            {
                try
                {
                    failure = Check();
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    failure = e.Message;
                }
            }
            if (failure is null)
            {
                status = DownloadStatus.Success;
                return;
            }
            error = failure;
            CanRetry(generation);
        }
    }

    bool IsCurrent(int generation) =>
        Volatile.Read(ref _generation) == generation && Volatile.Read(ref _status) == (int)DownloadStatus.Progressing;

    /// <summary>
    /// Opens the output, requests the missing part and writes what arrives. Answers a failure text,
    /// or null when the file is ready for the checks.
    /// </summary>
    string? Fetch(int generation, CancellationTokenSource abort)
    {
        var path = info.savePath;
        if (string.IsNullOrEmpty(path))
        {
            _refused = true;
            return "Download " + url + " has no save path.";
        }
        if (!IsAllowedAddress(url, out var uri))
        {
            // Never retried: the address will not become acceptable by waiting.
            _refused = true;
            return url.StartsWith("ftp", StringComparison.OrdinalIgnoreCase)
                ? "Download " + url + " refused: ftp addresses are not supported."
                : "Download " + url + " refused: only https, or http to a loopback host, is accepted.";
        }
        long size = info.Size;
        long offset = OpenOutput(path, size);
        if (offset < 0)
        {
            // Already complete: only the checks remain.
            return null;
        }

        using var request = new HttpRequestMessage(HttpMethod.Get, uri)
        {
            Version = HttpVersion.Version10,
            VersionPolicy = HttpVersionPolicy.RequestVersionExact,
        };
        if (offset >= 1)
        {
            request.Headers.Range = new RangeHeaderValue(offset, null);
        }
        Arm(abort, force: true);
        using var response = s_http.Send(request, HttpCompletionOption.ResponseHeadersRead, abort.Token);
        // Pause, cancel and the watchdog all end a blocked read the same way: by closing the reply.
        using var registration = abort.Token.Register(static reply => ((HttpResponseMessage)reply!).Dispose(), response);
        int code = (int)response.StatusCode;
        if (code == (int)HttpStatusCode.RequestedRangeNotSatisfiable)
        {
            // The kept part is not a prefix of what the server has: start again from nothing.
            _output!.SetLength(0);
            return string.Format("Download {0} refused the range from {1} (HTTP 416); the partial file is dropped.", url, offset);
        }
        if (code < 200 || code > 299)
        {
            return string.Format("Download {0} failed with HTTP {1} {2}.", url, code, response.ReasonPhrase);
        }
        bool partial = response.StatusCode == HttpStatusCode.PartialContent;
        if (partial)
        {
            var range = response.Content.Headers.ContentRange;
            if (range is not null && range.From is { } from && from != offset)
            {
                _output!.SetLength(0);
                return string.Format("Download {0} answered the range from {1} with one from {2}; the partial file is dropped.", url, offset, from);
            }
        }
        else if (offset != 0)
        {
            // The server ignored the range and sends the whole file: start the file again.
            offset = 0;
            _output!.SetLength(0);
        }
        _output!.Position = offset;
        downloadedBytes = offset;
        long? contentLength = response.Content.Headers.ContentLength;
        if (size == 0 && contentLength is > 0)
        {
            size = contentLength.Value + offset;
            info.Size = size;
        }
        if (contentLength is null or > 0)
        {
            using var body = response.Content.ReadAsStream();
            var tooLong = ReadBody(body, generation, abort, size);
            if (tooLong is not null)
            {
                return tooLong;
            }
        }
        if (!IsCurrent(generation))
        {
            return null;
        }
        // On the disk before the checks pass and the name is moved into place, so a power loss
        // never leaves a file under its real name that is not what was checked.
        _output.Flush(flushToDisk: true);
        if (info.Size == 0)
        {
            if (string.IsNullOrEmpty(info.hash))
            {
                // Neither a length nor a hash vouches for what arrived (an empty reply, an error page
                // sent as a body of unknown length), so it cannot count as the file.
                return string.Format("Download {0} ended without a length or a hash to check it by.", url);
            }
            info.Size = downloadedBytes;
        }
        return null;
    }

    /// <summary>
    /// Opens the output and answers where writing starts: -1 when the file is already complete (at
    /// its real name, still to be checked), the last byte of a partial file (which is fetched again),
    /// or 0 for a new or refetched file. Everything is written to the partial file
    /// (<see cref="DownloadInfo.PartialSuffix"/>), which takes the real name only once it is whole,
    /// checked and on the disk; a partial file left at the real name by an earlier version becomes
    /// the partial file.
    /// </summary>
    long OpenOutput(string path, long size)
    {
        _complete = false;
        var final = new FileInfo(path);
        var part = path + DownloadInfo.PartialSuffix;
        if (final.Exists)
        {
            if (final.Length > 0 && size >= 1 && final.Length == size)
            {
                _complete = true;
                downloadedBytes = final.Length;
                return -1;
            }
            if (final.Length > 0 && !File.Exists(part))
            {
                File.Move(path, part);
            }
            else
            {
                File.Delete(path);
            }
        }
        var folder = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }
        var existing = new FileInfo(part);
        long length = existing.Exists ? existing.Length : 0;
        _output = new FileStream(part, FileMode.OpenOrCreate, FileAccess.Write, FileShare.Read, 1);
        // A file longer than expected can never become right by resuming it.
        long offset = length > 0 && (size < 1 || length < size) ? length - 1 : 0;
        _output.SetLength(offset);
        _output.Position = offset;
        downloadedBytes = offset;
        return offset;
    }

    /// <summary>
    /// Reads the body in <see cref="ReadBufferSize"/> steps, each first paid for from the shared
    /// bandwidth cap; answers a failure only when more arrives than the file's length.
    /// </summary>
    string? ReadBody(Stream body, int generation, CancellationTokenSource abort, long size)
    {
        var output = _output!;
        while (IsCurrent(generation))
        {
            long taken = AwaitBandwidth(generation, _buffer.Length);
            if (taken < 0)
            {
                return null;
            }
            int read = body.Read(_buffer, 0, _buffer.Length);
            if (taken > 0)
            {
                s_bandwidth.Return(taken - Math.Max(0, read));
            }
            if (read <= 0)
            {
                return null;
            }
            Arm(abort, force: false);
            long written = downloadedBytes;
            if (size >= 1 && written + read > size)
            {
                // More than the file holds: the size or the server is wrong, and the bytes are not
                // to be trusted. Drop the file so a later attempt starts clean.
                output.SetLength(0);
                return string.Format("Download lenght {0} mismatch to {1}", written + read, size);
            }
            output.Write(_buffer, 0, read);
            downloadedBytes = written + read;
        }
        return null;
    }

    /// <summary>
    /// Re-arms the no-data watchdog. Re-arming on every read would cost a timer change per 4 KiB,
    /// so it is done once a sixteenth of the time-out has passed: a transfer then fails after
    /// between 15/16 of the time-out and the whole of it without data.
    /// </summary>
    void Arm(CancellationTokenSource abort, bool force)
    {
        var timeout = NoDataTimeout;
        long now = Stopwatch.GetTimestamp();
        if (!force && Stopwatch.GetElapsedTime(_lastArm, now) < timeout / 16)
        {
            return;
        }
        _lastArm = now;
        abort.CancelAfter(timeout);
    }

    /// <summary>
    /// The shared cap, before a read of <paramref name="bytes"/>: takes them from the bucket every
    /// transfer shares and sleeps, in steps of at most 33 ms so a pause or cancel is seen, until they
    /// are paid for. Answers the bytes taken (0 with no cap, which nothing is owed for), or -1 when the
    /// transfer stopped meanwhile, having given them back.
    /// </summary>
    long AwaitBandwidth(int generation, int bytes)
    {
        long cap = MaxBandwidth;
        if (cap < 1)
        {
            return 0;
        }
        var wait = s_bandwidth.Take(bytes, cap);
        if (wait <= TimeSpan.Zero)
        {
            return bytes;
        }
        long due = Stopwatch.GetTimestamp() + (long)(wait.TotalSeconds * Stopwatch.Frequency);
        while (true)
        {
            if (!IsCurrent(generation))
            {
                s_bandwidth.Return(bytes);
                return -1;
            }
            long left = due - Stopwatch.GetTimestamp();
            if (left <= 0 || MaxBandwidth < 1)
            {
                return bytes;
            }
            _wake.Wait((int)Math.Clamp(Math.Ceiling(left * 1000.0 / Stopwatch.Frequency), 1, 33));
        }
    }

    /// <summary>
    /// Length, then header or hash, then the partial file takes the real name. Answers the failure
    /// text; a file whose bytes are wrong is deleted, a short one is kept so the next attempt
    /// resumes it. A file already complete at its real name is not hashed again while the record of
    /// checked files vouches for it unchanged; every file that passes is recorded.
    /// </summary>
    string? Check()
    {
        long size = info.Size;
        long written = downloadedBytes;
        var final = info.savePath;
        var path = _complete ? final : final + DownloadInfo.PartialSuffix;
        if (written != size)
        {
            return string.Format("Download lenght {0} mismatch to {1}", written, size);
        }
        var checkedState = new FileInfo(path);
        if (!string.IsNullOrEmpty(info.hash))
        {
            string? failure = null;
            if (_complete && RecordedName(final, out var recorded) && CheckedFiles.IsChecked(recorded, checkedState, info.hash, info.encryption))
            {
                return null;
            }
            if (info.encryption)
            {
                failure = CheckHeader(path, size);
            }
            else
            {
                var computed = Utility.ComputeHash(path);
                failure = string.Equals(computed, info.hash, StringComparison.OrdinalIgnoreCase)
                    ? null
                    : "Download hash " + computed + " mismatch to " + info.hash;
            }
            if (failure is not null)
            {
                TryDelete(path);
                return failure;
            }
        }
        if (!_complete)
        {
            AtomicFile.Commit(path, final);
            checkedState = new FileInfo(final);
        }
        if (!string.IsNullOrEmpty(info.hash) && RecordedName(final, out var entry))
        {
            CheckedFiles.Record(entry, checkedState, info.hash, info.encryption);
        }
        return null;
    }

    /// <summary>The name the record of checked files knows a file by: its name in the download folder; false for files elsewhere.</summary>
    static bool RecordedName(string path, out string name)
    {
        var folder = Path.GetFullPath(Downloader.DownloadDataPath);
        var full = Path.GetFullPath(path);
        name = Path.GetRelativePath(folder, full).Replace('\\', '/');
        return PathManager.IsSafeRelativePath(name);
    }

    string? CheckHeader(string path, long size)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
        if (!VerificationHeader.TryRead(stream, out var headerHash, out long headerSize, out _))
        {
            return string.Format("Download size {0} mismatch to {1}", 0, size);
        }
        if (headerSize != size)
        {
            return string.Format("Download size {0} mismatch to {1}", headerSize, size);
        }
        // The header must name the expected bundle as well as match its own bytes: a consistent
        // file of another bundle is still the wrong file.
        if (!string.Equals(headerHash, info.hash, StringComparison.OrdinalIgnoreCase)
            || !string.Equals(Utility.ComputeHash(stream), headerHash, StringComparison.OrdinalIgnoreCase))
        {
            return "Download hash " + headerHash + " mismatch to " + info.hash;
        }
        return null;
    }

    /// <summary>On the worker: retries after <see cref="RetryDelay"/> while retries remain, else the transfer fails.</summary>
    void CanRetry(int generation)
    {
        int used = Volatile.Read(ref _retries);
        if (retryEnabled && !_refused && used < MaxRetryTimes)
        {
            FrameworkLog.Warning(string.Format("Failed to download {0} with error {1}, auto retry {2}", url, error, used));
            _wake.Wait(RetryDelay);
            if (Interlocked.CompareExchange(ref _status, (int)DownloadStatus.Wait, (int)DownloadStatus.Progressing) != (int)DownloadStatus.Progressing
                || Volatile.Read(ref _generation) != generation)
            {
                return;
            }
            Interlocked.Increment(ref _retries);
            Start();
            return;
        }
        retryEnabled = false;
        Interlocked.CompareExchange(ref _status, (int)DownloadStatus.Failed, (int)DownloadStatus.Progressing);
        SignalEnd();
    }

    void CloseOutput()
    {
        var output = _output;
        _output = null;
        output?.Dispose();
    }

    static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            FrameworkLog.Error($"Unable to delete {path}: {e.Message}");
        }
    }
}
