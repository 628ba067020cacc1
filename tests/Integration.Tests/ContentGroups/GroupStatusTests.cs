using DevServer.Core.Content;
using Host.App;
using Host.Content;
using Integration.Tests.ContentDownload;
using Parcelio;
using Platform.Engine;

namespace Integration.Tests.ContentGroups;

/// <summary>The content facade's start, its group statuses, the status file and the version checks.</summary>
public sealed class GroupStatusTests : IDisposable
{
    readonly GroupRig _rig = new();

    public void Dispose()
    {
        AppData.ResetForTests();
        _rig.Dispose();
    }

    [Fact]
    public void The_start_announces_the_statuses_with_shipped_and_empty_groups_complete()
    {
        AppData.ChannelData = new Solvane.ChannelData { AppName = "My App" };

        _rig.Start();

        Assert.Equal([GroupRig.InitFinishedEvent], _rig.Events);
        Assert.Equal(["Base", "Extras", "Second", "Empty"], VersionManager.groupMap.Keys);
        // Base is made only of shipped bundles, Empty of none: nothing is left to fetch for either.
        Assert.Equal(100f, VersionManager.GetDownloadProgress("Base"));
        Assert.Equal(100f, VersionManager.GetDownloadProgress("Empty"));
        Assert.False(_rig.Facade.downloadGroup.ContainsKey("Extras"));
        Assert.False(VersionManager.IsDownloaded("Extras"));
        Assert.Equal("myapp", VersionManager.appName);
        Assert.True(VersionManager.IsAutoDownloadGroup("Extras"));
        Assert.False(VersionManager.IsAutoDownloadGroup("Nope"));
        Assert.True(_rig.Log.Contains(LogType.Error, "read GroupInfoConfig.asset error. not found group = Nope"));
        Assert.Equal(VersionManager.GetDownloadURL(), _rig.Rig.Downloads.Replace('\\', '/'));
    }

    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(0.5f, 0.5f, true)]
    [InlineData(1f, 1f, true)]
    [InlineData(100f, 100f, false)]
    [InlineData(-1f, -1f, false)]
    [InlineData(null, -1f, false)]
    public void Progress_and_downloading_read_the_status(float? status, float progress, bool downloading)
    {
        _rig.Start();
        _rig.Facade.downloadGroup.Remove("Extras");
        if (status is { } value)
        {
            _rig.Facade.downloadGroup["Extras"] = value;
        }

        Assert.Equal((progress, downloading), (VersionManager.GetDownloadProgress("Extras"), VersionManager.IsDownloading("Extras")));
    }

    [Fact]
    public void A_group_whose_files_are_present_is_complete_at_start_and_loses_it_when_a_file_goes_while_a_failure_stays()
    {
        _rig.PlaceDownloaded("extras-a");
        _rig.PlaceDownloaded("extras-b");
        _rig.Start();
        Assert.Equal(100f, VersionManager.GetDownloadProgress("Extras"));
        _rig.Facade.downloadGroup["Second"] = -1;

        File.Delete(Path.Combine(_rig.Rig.Downloads, _rig.FileOf("extras-b")));
        VersionManager.RefreshDownloadStatus(["Extras", "Second"]);

        Assert.False(_rig.Facade.downloadGroup.ContainsKey("Extras"));
        Assert.Equal(-1f, _rig.Facade.downloadGroup["Second"]);
    }

    [Fact]
    public void Clearing_a_group_deletes_its_files_drops_its_100_and_announces_the_statuses_again()
    {
        _rig.PlaceDownloaded("extras-a");
        _rig.PlaceDownloaded("extras-b");
        _rig.Start();

        var clearing = VersionManager.ClearResByGroupNames(["Extras"]);

        Assert.True(_rig.Rig.Pump(() => clearing.IsDone));
        Assert.False(File.Exists(Path.Combine(_rig.Rig.Downloads, _rig.FileOf("extras-a"))));
        Assert.False(_rig.Facade.downloadGroup.ContainsKey("Extras"));
        Assert.Equal(100f, VersionManager.GetDownloadProgress("Base"));
        Assert.Equal([GroupRig.InitFinishedEvent, GroupRig.InitFinishedEvent], _rig.Events);
    }

    [Fact]
    public void A_configuration_the_manifests_no_longer_list_is_logged_and_the_one_read_before_stays()
    {
        _rig.Start();
        var before = _rig.Facade.GroupConfiguration;
        Versions.Manifests.Clear();

        VersionManager.ReloadGroupInfo();

        Assert.True(_rig.Log.Contains(LogType.Error, "GroupInfoConfig.asset not found"));
        Assert.Equal(4, VersionManager.groupMap.Count);
        Assert.NotNull(before);
        Assert.Same(before, _rig.Facade.GroupConfiguration);
    }

    [Fact]
    public void The_status_file_is_the_scripts_text_once_started_and_is_left_alone_in_simulation_mode()
    {
        Assert.Equal(string.Empty, VersionManager.GetDownloadData());
        Assert.Throws<InvalidOperationException>(() => VersionManager.SaveDownloadData("early"));
        Assert.False(File.Exists(Path.Combine(_rig.Rig.Downloads, "DownloadStatus.txt")));

        _rig.Start();
        Assert.Equal(string.Empty, VersionManager.GetDownloadData());
        VersionManager.SaveDownloadData("{\"Extras\":\"seen\"} ünïcode");
        Assert.Equal("{\"Extras\":\"seen\"} ünïcode", VersionManager.GetDownloadData());
        Assert.Equal("{\"Extras\":\"seen\"} ünïcode", File.ReadAllText(Path.Combine(_rig.Rig.Downloads, "DownloadStatus.txt")));

        Versions.SimulationMode = true;
        VersionManager.SaveDownloadData("other");
        Assert.Equal("{\"Extras\":\"seen\"} ünïcode", VersionManager.GetDownloadData());
        Assert.True(VersionManager.IsDownloaded("Second"));
    }

    [Fact]
    public void Two_version_checks_started_together_run_one_after_the_other()
    {
        _rig.Start();
        var list = DownloadRig.ServedPath(Versions.Filename);
        // The first check's list never comes: it fails on the transfer's time-out.
        _rig.Rig.Server.SetFault(list, ContentFault.Stall());

        var first = VersionManager.UpdateVersionAsync();
        var second = VersionManager.UpdateVersionAsync();

        Assert.True(_rig.Rig.Pump(() => first.IsDone));
        Assert.Equal(1, _rig.Rig.Server.RequestCount(list));
        Assert.False(second.IsDone);
        _rig.Rig.Server.ClearFault(list);
        _rig.Rig.Server.ReleaseStalls();

        Assert.True(_rig.Rig.Pump(() => second.IsDone));
        Assert.Equal(2, _rig.Rig.Server.RequestCount(list));
        Assert.False(VersionManager.isChecking);
        Assert.Single(_rig.Log.Entries, e => e.Type == LogType.Warning && e.Condition == "Failed to update version information, please check the network status and try again.");
    }
}
