using DevServer.Core.Content;
using Parcelio;
using Platform.Engine;

namespace Integration.Tests.ContentDownload;

/// <summary>Single transfers against the loopback content server: skipping, resuming, checking and retrying.</summary>
public sealed class DownloadTransferTests : IDisposable
{
    readonly DownloadRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void A_file_of_the_right_length_is_not_fetched_but_still_hashed(bool wrongBytes, int expectedRequests)
    {
        var bytes = _rig.Serve("a.bin", 5000);
        var kept = (byte[])bytes.Clone();
        if (wrongBytes)
        {
            kept[2500] ^= 0x55;
        }
        Directory.CreateDirectory(_rig.Downloads);
        File.WriteAllBytes(Path.Combine(_rig.Downloads, "a.bin"), kept);

        var transfer = Download.DownloadAsync(_rig.Info("a.bin", bytes));

        Assert.True(_rig.PumpReported(transfer));
        Assert.Equal(DownloadStatus.Success, transfer.status);
        Assert.Equal(expectedRequests, _rig.Server.RequestCount(DownloadRig.ServedPath("a.bin")));
        Assert.Equal(bytes, File.ReadAllBytes(transfer.info.savePath));
        Assert.Equal(wrongBytes, _rig.Log.Contains(LogType.Warning, "Download hash"));
    }

    [Fact]
    public void A_file_is_fetched_under_its_partial_name_and_takes_its_real_name_once_whole_and_checked()
    {
        var bytes = _rig.Serve("w.bin", 20000);
        var path = DownloadRig.ServedPath("w.bin");
        _rig.Server.SetFault(path, ContentFault.Stall(8000));
        var info = _rig.Info("w.bin", bytes);
        var transfer = Download.DownloadAsync(info);
        Assert.True(_rig.Pump(() => transfer.downloadedBytes >= 8000));

        Assert.False(File.Exists(info.savePath));
        Assert.Equal(8000, new FileInfo(info.savePath + DownloadInfo.PartialSuffix).Length);
        _rig.Server.ClearFault(path);
        _rig.Server.ReleaseStalls();

        Assert.True(_rig.PumpReported(transfer));
        Assert.Equal(DownloadStatus.Success, transfer.status);
        Assert.Equal(bytes, File.ReadAllBytes(info.savePath));
        Assert.False(File.Exists(info.savePath + DownloadInfo.PartialSuffix));
        Assert.Contains("\"w.bin\"", File.ReadAllText(Path.Combine(_rig.Downloads, CheckedFiles.FileName)));
    }

    /// <summary>
    /// The cap is a bound on time from below: 768 KiB at 1 MiB/s cannot arrive in less than the
    /// bytes beyond the bucket's burst take at the rate, however fast loopback is (without the cap
    /// it takes milliseconds). Slower machines only take longer.
    /// </summary>
    [Fact]
    public void Transfers_running_together_share_one_cap()
    {
        const long cap = 1 << 20;
        _rig.Settings.maxDownloadSpeed = cap;
        var transfers = new List<Download>();
        long total = 0;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        for (int i = 0; i < 3; i++)
        {
            var bytes = _rig.Serve("cap" + i + ".bin", 256 * 1024, seed: i);
            total += bytes.Length;
            transfers.Add(Download.DownloadAsync(_rig.Info("cap" + i + ".bin", bytes)));
        }

        Assert.True(_rig.Pump(() => transfers.TrueForAll(t => t.isDone)));
        var elapsed = clock.Elapsed;

        Assert.All(transfers, t => Assert.Equal(DownloadStatus.Success, t.status));
        var least = TimeSpan.FromSeconds((total - BandwidthBucket.Capacity(cap)) / cap);
        Assert.True(elapsed >= least, $"{total} bytes at {cap} bytes/s took {elapsed.TotalSeconds:0.000} s, less than {least.TotalSeconds:0.000} s");
    }

    [Fact]
    public void A_header_that_vouches_for_its_own_bytes_but_names_another_bundle_fails_the_check()
    {
        // A whole, self-consistent bundle file, but of another bundle than the one listed.
        var content = new byte[3000];
        new Random(5).NextBytes(content);
        var ownHash = Utility.ComputeHash(content);
        var header = VerificationHeader.Create(ownHash, VerificationHeader.GetLength(ownHash) + content.LongLength);
        byte[] file = [.. header, .. content];
        _rig.Serve("x.bundle", file);
        var info = _rig.Info("x.bundle", file);
        info.encryption = true;
        info.hash = Utility.ComputeHash("the listed bundle"u8);
        var transfer = Download.DownloadAsync(info);
        transfer.retryEnabled = false;

        Assert.True(_rig.PumpReported(transfer));

        Assert.Equal(DownloadStatus.Failed, transfer.status);
        Assert.Equal("Download hash " + ownHash + " mismatch to " + info.hash, transfer.error);
        Assert.False(File.Exists(info.savePath));
        Assert.False(File.Exists(info.savePath + DownloadInfo.PartialSuffix));
    }

    [Fact]
    public void A_range_the_server_cannot_satisfy_drops_the_partial_file_and_the_retry_fetches_it_whole()
    {
        // Longer than what the server has: the range from its last byte lies past the end (HTTP 416).
        var bytes = _rig.Serve("r.json", 100);
        Directory.CreateDirectory(_rig.Downloads);
        File.WriteAllBytes(Path.Combine(_rig.Downloads, "r.json" + DownloadInfo.PartialSuffix), new byte[150]);
        var info = _rig.Info("r.json", bytes, withSize: false);

        var transfer = Download.DownloadAsync(info);

        Assert.True(_rig.PumpReported(transfer));
        Assert.Equal(DownloadStatus.Success, transfer.status);
        Assert.Equal(["bytes=149-", null], _rig.Server.RangeHeaders(DownloadRig.ServedPath("r.json")));
        Assert.True(_rig.Log.Contains(LogType.Warning, "(HTTP 416); the partial file is dropped."));
        Assert.Equal(bytes, File.ReadAllBytes(info.savePath));
    }

    [Fact]
    public void A_partial_file_resumes_from_its_last_byte_which_is_fetched_again()
    {
        var bytes = _rig.Serve("b.bin", 9000);
        var partial = bytes[..4000];
        partial[^1] ^= 0xFF;
        Directory.CreateDirectory(_rig.Downloads);
        File.WriteAllBytes(Path.Combine(_rig.Downloads, "b.bin"), partial);

        var transfer = Download.DownloadAsync(_rig.Info("b.bin", bytes));

        Assert.True(_rig.PumpReported(transfer));
        Assert.Equal(DownloadStatus.Success, transfer.status);
        Assert.Equal(["bytes=3999-"], _rig.Server.RangeHeaders(DownloadRig.ServedPath("b.bin")));
        Assert.Equal(bytes, File.ReadAllBytes(transfer.info.savePath));
        Assert.Equal(9000, transfer.downloadedBytes);
    }

    [Fact]
    public void A_hash_mismatch_deletes_the_file_and_the_retry_fetches_it_whole()
    {
        var bytes = _rig.Serve("c.bin", 6000);
        var path = DownloadRig.ServedPath("c.bin");
        _rig.Server.SetFault(path, ContentFault.Corrupt());
        _rig.Server.Served += OnServed;
        void OnServed(ContentRequest request) => _rig.Server.ClearFault(path);
        var info = _rig.Info("c.bin", bytes);
        var transfer = Download.DownloadAsync(info);

        Assert.True(_rig.PumpReported(transfer));
        _rig.Server.Served -= OnServed;
        Assert.Equal(DownloadStatus.Success, transfer.status);
        Assert.Equal(2, _rig.Server.RequestCount(path));
        // The second request asks for the whole file: the bad one was deleted, not resumed.
        Assert.Equal([null, null], _rig.Server.RangeHeaders(path));
        Assert.True(_rig.Log.Contains(LogType.Warning, "Failed to download " + info.url + " with error Download hash"));
        Assert.Equal(bytes, File.ReadAllBytes(info.savePath));
    }

    public static TheoryData<string, int, DownloadStatus, string?> Faults => new()
    {
        { "not found", 3, DownloadStatus.Failed, "HTTP 404" },
        { "server error", 3, DownloadStatus.Failed, "HTTP 500" },
        { "first two fail", 3, DownloadStatus.Success, null },
        { "corrupt", 3, DownloadStatus.Failed, "Download hash" },
        { "range ignored", 1, DownloadStatus.Success, null },
        { "stalled", 3, DownloadStatus.Failed, "No data from" },
        { "throttled", 1, DownloadStatus.Success, null },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void Every_injected_fault_ends_in_a_retry_or_a_clear_error_and_never_leaves_wrong_bytes_as_complete(
        string fault, int expectedRequests, DownloadStatus expected, string? errorPart)
    {
        var bytes = _rig.Serve("f.bin", 12000);
        var path = DownloadRig.ServedPath("f.bin");
        _rig.Server.SetFault(path, fault switch
        {
            "not found" => ContentFault.NotFound(),
            "server error" => ContentFault.ServerError(),
            "first two fail" => ContentFault.FailFirst(2),
            "corrupt" => ContentFault.Corrupt(),
            "range ignored" => ContentFault.IgnoreRange(),
            "stalled" => ContentFault.Stall(1000),
            "throttled" => ContentFault.Throttle(48000),
            _ => throw new ArgumentOutOfRangeException(nameof(fault)),
        });
        if (fault == "range ignored")
        {
            Directory.CreateDirectory(_rig.Downloads);
            File.WriteAllBytes(Path.Combine(_rig.Downloads, "f.bin"), bytes[..3000]);
        }
        var info = _rig.Info("f.bin", bytes);

        var transfer = Download.DownloadAsync(info);

        Assert.True(_rig.PumpReported(transfer));
        Assert.Equal(expected, transfer.status);
        // Three attempts where it keeps failing: the first and two automatic retries.
        Assert.Equal(expectedRequests, _rig.Server.RequestCount(path));
        if (errorPart is null)
        {
            Assert.Equal(bytes, File.ReadAllBytes(info.savePath));
        }
        else
        {
            Assert.Contains(errorPart, transfer.error);
            Assert.True(_rig.Log.Contains(LogType.Error, "Unable to download " + info.url + " with error"));
            // Whatever is left is shorter than the file: it can never pass for the complete one.
            Assert.True(!File.Exists(info.savePath) || new FileInfo(info.savePath).Length < bytes.Length);
        }
        _rig.Server.ReleaseStalls();
    }

    [Fact]
    public void A_truncated_reply_is_resumed_with_ranges_until_the_file_is_whole()
    {
        var bytes = _rig.Serve("t.bin", 12000);
        var path = DownloadRig.ServedPath("t.bin");
        _rig.Server.SetFault(path, ContentFault.Truncate(5000));

        var transfer = Download.DownloadAsync(_rig.Info("t.bin", bytes));

        Assert.True(_rig.PumpReported(transfer));
        Assert.Equal(DownloadStatus.Success, transfer.status);
        Assert.Equal([null, "bytes=4999-", "bytes=9998-"], _rig.Server.RangeHeaders(path));
        Assert.Equal(bytes, File.ReadAllBytes(transfer.info.savePath));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_reply_without_a_length_or_a_hash_to_vouch_for_it_is_not_a_success(bool errorPage)
    {
        var bytes = errorPage ? _rig.Serve("v.json", 100) : [];
        _rig.Serve("v.json", bytes);
        if (errorPage)
        {
            _rig.Server.SetFault(DownloadRig.ServedPath("v.json"), ContentFault.NotFound());
        }
        var info = _rig.Info("v.json", bytes, withSize: false, withHash: false);

        var transfer = Download.DownloadAsync(info);

        Assert.True(_rig.PumpReported(transfer));
        Assert.Equal(DownloadStatus.Failed, transfer.status);
        Assert.NotNull(transfer.error);
    }

    [Fact]
    public void Two_requests_for_one_address_share_the_transfer_and_both_callbacks_run_once()
    {
        var bytes = _rig.Serve("d.bin", 3000);
        var calls = new List<string>();

        var first = Download.DownloadAsync(_rig.Info("d.bin", bytes), _ => calls.Add("first"));
        var second = Download.DownloadAsync(_rig.Info("d.bin", bytes), _ => calls.Add("second"));

        Assert.Same(first, second);
        Assert.True(_rig.Log.Contains(LogType.Warning, "Download url " + first.url + " already exist."));
        Assert.True(_rig.Pump(() => calls.Count == 2));
        _rig.Host.Step(0.02, 3);
        Assert.Equal(["first", "second"], calls);
        Assert.Equal(1, _rig.Server.RequestCount(DownloadRig.ServedPath("d.bin")));
    }

    [Fact]
    public void A_reported_failure_is_forgotten_so_a_new_request_for_the_address_fetches_again()
    {
        var bytes = _rig.Serve("e.bin", 3000);
        var path = DownloadRig.ServedPath("e.bin");
        _rig.Server.SetFault(path, ContentFault.NotFound());
        var failed = Download.DownloadAsync(_rig.Info("e.bin", bytes));
        failed.retryEnabled = false;
        Assert.True(_rig.PumpReported(failed));
        Assert.Equal(DownloadStatus.Failed, failed.status);
        _rig.Server.ClearFault(path);

        var again = Download.DownloadAsync(_rig.Info("e.bin", bytes));

        Assert.NotSame(failed, again);
        Assert.True(_rig.PumpReported(again));
        Assert.Equal(DownloadStatus.Success, again.status);
        Assert.Equal(2, _rig.Server.RequestCount(path));
    }

    [Fact]
    public void At_most_the_limit_of_transfers_run_at_once_and_the_rest_wait_their_turn()
    {
        var transfers = new List<Download>();
        for (int i = 0; i < 14; i++)
        {
            var file = "n" + i + ".bin";
            var bytes = _rig.Serve(file, 8000, seed: i);
            // Each transfer takes about two seconds, so the first ones are still running when the
            // tenth starts however slowly a loaded machine starts them.
            _rig.Server.SetFault(DownloadRig.ServedPath(file), ContentFault.Throttle(4000));
            transfers.Add(Download.DownloadAsync(_rig.Info(file, bytes)));
        }
        int mostRunning = 0;

        Assert.True(_rig.Pump(() =>
        {
            mostRunning = Math.Max(mostRunning, Download.RunningCount);
            return transfers.TrueForAll(t => t.isDone);
        }));

        Assert.Equal(10, mostRunning);
        Assert.InRange(_rig.Server.PeakConcurrentRequests, 2, 10);
        Assert.All(transfers, t => Assert.Equal(DownloadStatus.Success, t.status));
    }

    [Theory]
    [InlineData("ftp://127.0.0.1/Nonsupport/a.bin", "ftp")]
    [InlineData("http://example.com/Nonsupport/a.bin", "only https")]
    [InlineData("http://127.0.0.1@example.com/Nonsupport/a.bin", "only https")]
    public void Addresses_other_than_https_or_loopback_http_fail_at_once_without_retries(string url, string errorPart)
    {
        var transfer = Download.DownloadAsync(url, Path.Combine(_rig.Downloads, "a.bin"), null, 10, "x");

        Assert.True(_rig.PumpReported(transfer));
        Assert.Equal(DownloadStatus.Failed, transfer.status);
        Assert.Contains(errorPart, transfer.error);
        Assert.False(_rig.Log.Contains(LogType.Warning, "auto retry"));
    }

    [Fact]
    public void Destroying_the_downloader_cancels_its_transfers()
    {
        var bytes = _rig.Serve("s.bin", 8000);
        _rig.Server.SetFault(DownloadRig.ServedPath("s.bin"), ContentFault.Stall(100));
        var transfer = Download.DownloadAsync(_rig.Info("s.bin", bytes));
        Assert.True(_rig.Pump(() => transfer.status == DownloadStatus.Progressing));

        EngineObject.Destroy(_rig.Settings.Node);
        _rig.Host.Step(0.02);

        Assert.Equal(DownloadStatus.Canceled, transfer.status);
        Assert.Equal(Download.UserCancelError, transfer.error);
        Assert.True(transfer.Worker!.Join(DownloadRig.Timeout));
        Assert.Equal(0, Download.KnownCount);
    }
}
