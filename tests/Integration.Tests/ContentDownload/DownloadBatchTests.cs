using DevServer.Core.Content;
using Parcelio;
using Platform.Engine;

namespace Integration.Tests.ContentDownload;

/// <summary>Batches of files: progress, pause and resume, failure and retry.</summary>
public sealed class DownloadBatchTests : IDisposable
{
    readonly DownloadRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void A_paused_batch_keeps_its_partial_files_and_resumes_each_from_its_length()
    {
        var files = new List<(DownloadInfo Info, byte[] Bytes)>();
        for (int i = 0; i < 3; i++)
        {
            var name = "p" + i + ".bin";
            var bytes = _rig.Serve(name, 60000, seed: i);
            _rig.Server.SetFault(DownloadRig.ServedPath(name), ContentFault.Throttle(40000));
            files.Add((_rig.Info(name, bytes), bytes));
        }
        var batch = Versions.DownloadAsync(files.ConvertAll(f => f.Info).ToArray());
        Assert.True(_rig.Pump(() => files.TrueForAll(f => f.Info.downloadedSize > 8000)));

        batch.Pause();
        _rig.Host.Step(0.02);
        Assert.Equal(3, batch.running.Count);
        foreach (var transfer in batch.running)
        {
            Assert.Equal(DownloadStatus.Wait, transfer.status);
            Assert.True(transfer.Worker!.Join(DownloadRig.Timeout));
        }
        var kept = files.ConvertAll(f => f.Info.downloadedSize);
        _rig.Host.Step(0.02, 5);
        Assert.Equal(OperationStatus.Processing, batch.status);
        Assert.True(_rig.Log.Contains(LogType.Warning, "Pause Download " + files[0].Info.url + "."));
        Assert.All(kept, length => Assert.InRange(length, 8001, 59999));
        _rig.Server.ClearFaults();
        batch.UnPause();

        Assert.True(_rig.PumpCompleted(batch));
        Assert.Equal(OperationStatus.Success, batch.status);
        for (int i = 0; i < files.Count; i++)
        {
            var ranges = _rig.Server.RangeHeaders(DownloadRig.ServedPath("p" + i + ".bin"));
            Assert.Equal([null, "bytes=" + (kept[i] - 1) + "-"], ranges);
            Assert.Equal(files[i].Bytes, File.ReadAllBytes(files[i].Info.savePath));
        }
    }

    [Fact]
    public void A_failed_batch_has_no_automatic_retries_and_its_retry_ends_with_progress_at_one()
    {
        var good = _rig.Serve("g.bin", 20000, seed: 1);
        var flaky = _rig.Serve("h.bin", 30000, seed: 2);
        _rig.Server.SetFault(DownloadRig.ServedPath("h.bin"), ContentFault.Truncate(10000));
        var batch = Versions.DownloadAsync(_rig.Info("g.bin", good), _rig.Info("h.bin", flaky));
        float most = 0;
        batch.updated += op => most = Math.Max(most, op.progress);

        Assert.True(_rig.PumpCompleted(batch));
        Assert.Equal(OperationStatus.Failed, batch.status);
        Assert.Equal(DownloadFiles.PartlyFailedError, batch.error);
        Assert.Equal(1, _rig.Server.RequestCount(DownloadRig.ServedPath("h.bin")));
        Assert.Single(batch.failed);
        _rig.Server.ClearFaults();

        batch.Retry();
        batch.updated += op => most = Math.Max(most, op.progress);
        Assert.True(_rig.PumpCompleted(batch));

        Assert.Equal(OperationStatus.Success, batch.status);
        Assert.Equal(1f, batch.progress);
        Assert.Equal(batch.totalSize, batch.downloadedBytes);
        Assert.Equal(50000, batch.totalSize);
        Assert.InRange(most, 0f, 1f);
        Assert.Equal(1, _rig.Server.RequestCount(DownloadRig.ServedPath("g.bin")));
        Assert.Equal([null, "bytes=9999-"], _rig.Server.RangeHeaders(DownloadRig.ServedPath("h.bin")));
    }

    [Fact]
    public void A_batch_of_files_of_unknown_size_counts_finished_files_rather_than_dividing_by_nothing()
    {
        var first = _rig.Serve("u1.bin", 1000, seed: 1);
        var second = _rig.Serve("u2.bin", 1000, seed: 2);
        var batch = Versions.DownloadAsync(_rig.Info("u1.bin", first, withSize: false), _rig.Info("u2.bin", second, withSize: false));
        var seen = new List<float>();
        batch.updated += op => seen.Add(op.progress);

        Assert.True(_rig.PumpCompleted(batch));

        Assert.Equal(OperationStatus.Success, batch.status);
        Assert.NotEmpty(seen);
        Assert.All(seen, p => Assert.True(p is >= 0f and <= 1f, p.ToString()));
        Assert.Equal(1f, batch.progress);
    }

    [Fact]
    public void An_empty_batch_succeeds_at_once()
    {
        var batch = Versions.DownloadAsync();

        Assert.Equal(OperationStatus.Success, batch.status);
        Assert.True(_rig.PumpCompleted(batch));
    }
}
