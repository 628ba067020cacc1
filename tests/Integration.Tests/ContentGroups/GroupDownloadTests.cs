using DevServer.Core.Content;
using Host.Content;
using Platform.Engine;

namespace Integration.Tests.ContentGroups;

/// <summary>The background group downloads against the loopback content server, frame by frame.</summary>
public sealed class GroupDownloadTests : IDisposable
{
    // Slow enough that a 48 KiB bundle takes most of a second, so fractions show between frames.
    static readonly ContentFault s_slow = new(ContentFaultKind.Throttle) { BytesPerSecond = 64 * 1024 };

    readonly GroupRig _rig = new();

    public GroupDownloadTests()
    {
        _rig.Start();
        _rig.Events.Clear();
    }

    public void Dispose() => _rig.Dispose();

    VersionManager Facade => _rig.Facade;

    void SlowExtras()
    {
        _rig.Rig.Server.SetFault(_rig.ServedPath("extras-a"), s_slow);
        _rig.Rig.Server.SetFault(_rig.ServedPath("extras-b"), s_slow);
    }

    /// <summary>Runs frames until the group's status is final (100 or -1), noting the status after each frame.</summary>
    List<float> Follow(string group)
    {
        var seen = new List<float> { VersionManager.GetDownloadProgress(group) };
        Assert.True(_rig.Rig.Pump(() =>
        {
            float status = VersionManager.GetDownloadProgress(group);
            seen.Add(status);
            return status is 100f or -1f && Facade.downloadTasks.Count == 0;
        }), group + " did not end");
        return seen;
    }

    [Fact]
    public void A_group_walks_from_0_through_fractions_to_100_and_is_announced_once()
    {
        SlowExtras();

        VersionManager.Download("Extras");
        var seen = Follow("Extras");

        Assert.Equal(0f, seen[0]);
        Assert.Contains(seen, s => s > 0f && s < 1f);
        Assert.Equal(100f, seen[^1]);
        for (int i = 1; i < seen.Count; i++)
        {
            Assert.True(seen[i] >= seen[i - 1], $"the status went back from {seen[i - 1]} to {seen[i]}");
        }
        Assert.Equal([GroupRig.FinishedEvent("Extras")], _rig.Events);
        Assert.True(_rig.Log.Contains(LogType.Warning, "Group DOWNLOAD completed. Extras"));
        Assert.True(File.Exists(Path.Combine(_rig.Rig.Downloads, _rig.FileOf("extras-b"))));
        _rig.Rig.Host.Step(0.02);
        Assert.Empty(VersionManager.ProgressingGroup);
        Assert.Empty(Facade.startGroup);
    }

    [Theory]
    [InlineData(0, 1, -1f, 1)]
    [InlineData(2, 2, 100f, 3)]
    [InlineData(1, 2, -1f, 2)]
    public void A_group_gets_its_retries_and_then_fails(int retries, int failingRequests, float final, int requests)
    {
        Facade.maxRetryTimes = retries;
        _rig.Rig.Server.SetFault(_rig.ServedPath("extras-a"), new ContentFault(ContentFaultKind.FailFirst) { Count = failingRequests });

        VersionManager.Download("Extras");
        var seen = Follow("Extras");

        Assert.Equal(final, seen[^1]);
        Assert.Equal(requests, _rig.Rig.Server.RequestCount(_rig.ServedPath("extras-a")));
        if (final < 0)
        {
            Assert.Empty(_rig.Events);
            Assert.True(_rig.Log.Contains(LogType.Warning, "Group Download Error. group=Extras"));
            // A failed group leaves the queue at once.
            Assert.Empty(VersionManager.ProgressingGroup);
            Assert.Empty(Facade.startGroup);
        }
        else
        {
            Assert.Equal([GroupRig.FinishedEvent("Extras")], _rig.Events);
        }
    }

    [Fact]
    public void Two_queued_groups_download_one_after_the_other()
    {
        SlowExtras();
        var second = _rig.ServedPath("second");

        VersionManager.Download("Extras");
        VersionManager.Download("Second");
        Assert.True(_rig.Rig.Pump(() =>
        {
            if (VersionManager.GetDownloadProgress("Extras") < 100f)
            {
                Assert.Equal(0f, VersionManager.GetDownloadProgress("Second"));
                Assert.Equal(0, _rig.Rig.Server.RequestCount(second));
            }
            return VersionManager.GetDownloadProgress("Second") == 100f && Facade.downloadTasks.Count == 0;
        }));

        Assert.Equal([GroupRig.FinishedEvent("Extras"), GroupRig.FinishedEvent("Second")], _rig.Events);
        Assert.Equal(1, _rig.Rig.Server.RequestCount(second));
    }

    [Fact]
    public void With_two_at_once_the_second_group_is_admitted_on_the_next_frame()
    {
        SlowExtras();
        VersionManager.maxDownloadGroup = 2;

        VersionManager.Download("Extras");
        VersionManager.Download("Second");
        _rig.Rig.Host.Step(0.02);
        Assert.Equal(["Extras"], VersionManager.ProgressingGroup);
        _rig.Rig.Host.Step(0.02);
        Assert.Equal(["Extras", "Second"], VersionManager.ProgressingGroup);

        Assert.True(_rig.Rig.Pump(() => _rig.Events.Count == 2 && Facade.downloadTasks.Count == 0));
        // Second is small and fetched beside the slow group, so it ends first.
        Assert.Equal([GroupRig.FinishedEvent("Second"), GroupRig.FinishedEvent("Extras")], _rig.Events);
    }

    [Fact]
    public void A_group_whose_files_are_all_present_ends_at_100_without_a_transfer_or_an_event()
    {
        _rig.PlaceDownloaded("second");
        VersionManager.RefreshDownloadStatus(["Second"]);
        Assert.Equal(100f, VersionManager.GetDownloadProgress("Second"));

        // A complete group is still queued when asked, and its status starts again from 0.
        VersionManager.Download("Second");
        Assert.Equal(0f, VersionManager.GetDownloadProgress("Second"));
        var seen = Follow("Second");

        Assert.Equal(100f, seen[^1]);
        Assert.Empty(_rig.Events);
        Assert.Equal(0, _rig.Rig.Server.RequestCount(_rig.ServedPath("second")));
    }

    [Fact]
    public void Queuing_what_cannot_or_need_not_download_changes_nothing()
    {
        VersionManager.Download("Empty");
        VersionManager.Download("Nope");
        VersionManager.Download("Second");
        VersionManager.Download("Second");

        Assert.Equal(["Second"], VersionManager.PreparedGroup);
        Assert.False(Facade.downloadGroup.ContainsKey("Nope"));
        Assert.Equal(100f, VersionManager.GetDownloadProgress("Empty"));
    }

    [Fact]
    public void The_automatic_download_queues_the_automatic_groups_that_are_not_complete()
    {
        VersionManager.HandleAutoDownload();

        // Empty is automatic too, but complete; Second is not automatic.
        Assert.Equal(["Extras"], VersionManager.PreparedGroup);
    }

    [Fact]
    public void A_stopped_group_leaves_the_queue_but_its_transfer_finishes_and_is_announced()
    {
        SlowExtras();
        VersionManager.Download("Extras");
        Assert.True(_rig.Rig.Pump(() => VersionManager.GetDownloadProgress("Extras") > 0f));
        VersionManager.Download("Second");
        // Only queued, with no transfer yet: a stop leaves it where it is.
        VersionManager.StopDownload("Second");
        Assert.Equal(["Second"], VersionManager.PreparedGroup);

        VersionManager.StopDownload("Extras");

        Assert.DoesNotContain("Extras", VersionManager.ProgressingGroup);
        Assert.DoesNotContain("Extras", Facade.startGroup);
        Assert.True(_rig.Rig.Pump(() => _rig.Events.Contains(GroupRig.FinishedEvent("Extras"))));
        Assert.Equal(100f, VersionManager.GetDownloadProgress("Extras"));
    }

    [Fact]
    public void The_size_and_progress_queries_answer_on_a_later_frame_from_the_files_present()
    {
        _rig.PlaceDownloaded("extras-a");
        long missing = _rig.Build.Bundles.Single(b => b.Name == "extras-b").Size;
        long total = missing + _rig.Build.Bundles.Single(b => b.Name == "extras-a").Size;
        float? size = null;
        float? progress = null;
        float? failed = null;

        VersionManager.GetDownloadSize("Extras", value => size = value);
        VersionManager.GetRealDownloadProgress("Extras", value => progress = value);
        Assert.Null(size);
        Assert.True(_rig.Rig.Pump(() => size is not null && progress is not null));

        Assert.Equal(missing, size);
        Assert.Equal(1.0 - (double)missing / total, progress!.Value, 5);
        Facade.downloadGroup["Extras"] = -1;
        VersionManager.GetRealDownloadProgress("Extras", value => failed = value);
        Assert.True(_rig.Rig.Pump(() => failed is not null));
        Assert.Equal(-1f, failed);
        VersionManager.GetDownloadSize("Nope", _ => size = -5);
        Assert.True(_rig.Log.Contains(LogType.Error, "read GroupInfoConfig.asset error. not found group = Nope"));
    }
}
