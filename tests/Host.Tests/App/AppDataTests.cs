using System.Collections;
using Host.App;
using Norvale;
using Platform.Engine;
using Platform.Services;
using Solvane;

namespace Host.Tests.App;

public sealed class AppDataTests : IDisposable
{
    readonly TempAppFolders _folders = new();
    readonly bool _logWas = EngineLog.Enabled;
    readonly LogCapture _log;
    readonly EngineHost _host;

    public AppDataTests()
    {
        EngineLog.Enabled = true;
        _log = EngineLog.Capture();
        _host = EngineHost.CreateHeadless();
        CrashReportClient.ClearReports();
    }

    public void Dispose()
    {
        _log.Dispose();
        EngineLog.Enabled = _logWas;
        CrashReportClient.ClearReports();
        _folders.Dispose();
    }

    [Fact]
    public void The_build_record_is_loaded_on_first_read_and_held()
    {
        _folders.WriteChannelData("ph_desktop", "b1");

        var first = AppData.ChannelData;
        Assert.NotNull(first);
        Assert.Equal("ph_desktop", first.ChannelID);
        Assert.Equal("1.0.0", first.Version);
        Assert.Equal("b1", first.Branch);
        Assert.Equal(1, first.Svn);
        Assert.Equal(1, first.ModuleCtl);
        Assert.Equal("Tessera", first.AppName);

        // A changed resource is not read again: the held record answers.
        _folders.WriteChannelData("other");
        Assert.Same(first, AppData.ChannelData);
        Assert.Equal("ph_desktop", AppData.ChannelData!.ChannelID);
    }

    [Fact]
    public void A_missing_record_answers_none_and_the_next_read_tries_again()
    {
        Assert.Null(AppData.ChannelData);
        Assert.Empty(CrashReportClient.Reports);

        _folders.WriteChannelData("late");
        Assert.Equal("late", AppData.ChannelData?.ChannelID);
    }

    [Fact]
    public void A_written_record_replaces_the_held_one()
    {
        _folders.WriteChannelData();
        _ = AppData.ChannelData;
        var replacement = new ChannelData { ChannelID = "script", Svn = 9 };
        AppData.ChannelData = replacement;
        Assert.Same(replacement, AppData.ChannelData);
    }

    [Theory]
    [InlineData("{\"ChannelID\":")]
    [InlineData("[\"ph_desktop\"]")]
    [InlineData("{\"ChannelID\":\"ph_desktop\",\"Svn\":\"1\"}")]
    [InlineData("{\"ChannelID\":7}")]
    public void A_broken_record_aborts_once_and_reports_and_logs_each_read(string json)
    {
        _folders.WriteResource("Data/ChannelData.json", json);
        int steps = 0;
        RoutineManager.AddRoutine(Count(() => steps++));
        int stepsBefore = steps;

        Assert.Null(AppData.ChannelData);
        Assert.Null(AppData.ChannelData);

        // The fatal dialog (queued once) and every routine stopped.
        Assert.Single(_log.Entries, e => e.Condition.Contains("Failed initialization! Code:1", StringComparison.Ordinal));
        _host.Step(0.1, 3);
        Assert.Equal(stepsBefore, steps);

        var reports = CrashReportClient.Reports;
        Assert.Equal(2, reports.Count);
        Assert.All(reports, r =>
        {
            Assert.Equal("InitFaild", r.Name);
            Assert.StartsWith("AppData:", r.Message, StringComparison.Ordinal);
        });
        // Besides the dialog, one error line with the exception per read.
        Assert.Equal(2, _log.Entries.Count(e => e.Type == LogType.Error && e.Condition.Contains("Json", StringComparison.Ordinal)
            && !e.Condition.Contains("Failed initialization", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_report_carries_the_local_time_then_the_cause()
    {
        _folders.WriteResource("Data/ChannelData.json", "[]");
        var before = DateTime.Now.AddSeconds(-1);
        Assert.Null(AppData.ChannelData);
        var message = Assert.Single(CrashReportClient.Reports).Message;

        const string cause = "The build record is not a JSON object.";
        Assert.EndsWith(cause, message, StringComparison.Ordinal);
        var stamp = DateTime.Parse(message["AppData:".Length..^cause.Length], System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(stamp, before, DateTime.Now.AddSeconds(1));
    }

    [Fact]
    public void The_record_prints_its_six_fields_and_compares_by_them()
    {
        var a = new ChannelData { ChannelID = "ph", Version = "1.2.3", Branch = "b1", Svn = 12, ModuleCtl = 0, AppName = "Tessera Pro" };
        var b = new ChannelData { ChannelID = "ph", Version = "1.2.3", Branch = "b1", Svn = 12, ModuleCtl = 0, AppName = "Tessera Pro" };

        Assert.Equal("ChannelID:ph - Version:1.2.3 - Branch:b1 - Svn:12 - ModuleCtl:0 - AppName:Tessera Pro", a.ToString());
        Assert.True(a == b);
        Assert.Equal(a.GetHashCode(), b.GetHashCode());
        b.Svn = 13;
        Assert.True(a != b);
        Assert.False(a.Equals(b));
        Assert.False(a == null);
    }

    static IEnumerator Count(Action step)
    {
        while (true)
        {
            step();
            yield return null;
        }
    }
}
