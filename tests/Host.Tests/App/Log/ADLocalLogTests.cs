using System.Globalization;
using Host.App;
using Norvale;
using Norvale.Net;
using Platform.Engine;

namespace Host.Tests.App.Log;

public sealed class ADLocalLogTests : IDisposable
{
    readonly TempAppFolders _folders = new();
    readonly TimeZoneInfo _zoneWas = DateUtils.Zone;
    readonly bool _logWas = EngineLog.Enabled;
    readonly WallClock _clock = new(new DateTimeOffset(2024, 1, 31, 10, 0, 5, TimeSpan.Zero));
    readonly EngineHost _host;
    readonly LogCapture _log;

    public ADLocalLogTests()
    {
        ADLocalLog.ResetForTests();
        ZentiroHttpClient.ResetForTests();
        DateUtils.Zone = TimeZoneInfo.Utc;
        ADLocalLog.Clock = _clock;
        EngineLog.Enabled = true;
        _host = EngineHost.CreateHeadless();
        _log = EngineLog.Capture();
    }

    public void Dispose()
    {
        RoutineManager.StopAllRoutine();
        if (ADLocalLog.Instance is { IsAlive: true } live)
        {
            EngineObject.DestroyImmediate(live.Node);
        }
        ADLocalLog.ResetForTests();
        ZentiroHttpClient.ResetForTests();
        DateUtils.Zone = _zoneWas;
        _log.Dispose();
        EngineLog.Enabled = _logWas;
        _folders.Dispose();
    }

    static ADLocalLog Create() => new Node("ADLocalLog").AddComponent<ADLocalLog>();

    static string DayFile(string day) => File.ReadAllText(ADLocalLog.BasePath + day);

    static string Index() => File.ReadAllText(ADLocalLog.BasePath + "AllLogFileRecord");

    void At(int month, int day, int hour, int minute, int second) =>
        _clock.Now = new DateTimeOffset(2024, month, day, hour, minute, second, TimeSpan.Zero);

    [Fact]
    public void Lines_within_two_seconds_are_written_as_one_block_after_one_time_line_and_the_hour_is_indexed()
    {
        var log = Create();
        Assert.True(ADLocalLog.IsCanLog());
        ADLocalLog.AddLog("first");
        ADLocalLog.AddLog("second");
        _host.Step(1.0);
        Assert.False(File.Exists(ADLocalLog.BasePath + "20240131"));

        _host.Step(1.5);
        Assert.Equal("10:00:05\nfirst\nsecond\n", DayFile("20240131"));
        Assert.Equal("""{"20240131":{"10":0}}""", Index());

        At(1, 31, 10, 59, 59);
        ADLocalLog.AddLog("third");
        _host.Step(2.5);
        At(1, 31, 11, 0, 10);
        ADLocalLog.AddLog("fourth");
        _host.Step(2.5);

        const string hour10 = "10:00:05\nfirst\nsecond\n10:59:59\nthird\n";
        Assert.Equal(hour10 + "11:00:10\nfourth\n", DayFile("20240131"));
        Assert.Equal("{\"20240131\":{\"10\":0,\"11\":" + hour10.Length + "}}", Index());
        Assert.Equal(hour10.Length, log.GetHourRecord("20240131", 11));
    }

    [Theory]
    // recorded hour=offset pairs, local time of the stamp -> range, or none
    [InlineData("9=100,10=200", "10:05", 100, 5000)]
    [InlineData("10=200", "10:05", 200, 5000)]
    [InlineData("0=0,1=50", "00:05", 0, 50)]
    [InlineData("10=200,11=300,12=400", "10:55", 200, 400)]
    [InlineData("10=200,11=300,12=400", "10:30", 200, 300)]
    [InlineData("10=200,11=300,12=400", "10:10", 200, 300)]
    [InlineData("10=200,11=300,12=400", "11:11", 300, 400)]
    [InlineData("10=200", "13:20", -1, -1)]
    public void The_time_range_starts_at_the_hour_or_the_one_before_and_ends_at_the_next_recorded_one(string records, string time, int start, int end)
    {
        var log = Create();
        foreach (var pair in records.Split(','))
        {
            var parts = pair.Split('=');
            log.AddHourRecord("20240131", short.Parse(parts[0], CultureInfo.InvariantCulture), int.Parse(parts[1], CultureInfo.InvariantCulture));
        }
        File.WriteAllBytes(ADLocalLog.BasePath + "20240131", new byte[5000]);
        var dt = DateTime.ParseExact("2024-01-31 " + time, "yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture);

        bool found = log.GetTimeInterval("20240131", dt, out int startPos, out int endPos);

        Assert.Equal(start >= 0, found);
        Assert.Equal((start, end), (startPos, endPos));
        Assert.Equal(!found, _log.Contains(LogType.Warning, "GetTimeInterval error. not found hour=" + dt.Hour));
    }

    [Fact]
    public void The_index_survives_a_new_component_and_the_first_flush_of_a_new_day_records_its_hour_at_offset_0()
    {
        Create();
        ADLocalLog.AddLog("day one");
        _host.Step(2.5);
        EngineObject.DestroyImmediate(ADLocalLog.Instance!.Node);
        Assert.Null(ADLocalLog.Instance);

        // The next day, in the same clock hour as the last flush.
        At(2, 1, 10, 30, 0);
        var log = Create();
        Assert.Equal(0, log.GetHourRecord("20240131", 10));
        ADLocalLog.AddLog("day two");
        _host.Step(2.5);

        Assert.Equal("""{"20240131":{"10":0},"20240201":{"10":0}}""", Index());
        Assert.Equal("10:30:00\nday two\n", DayFile("20240201"));
    }

    [Fact]
    public void An_unreadable_index_is_kept_aside_and_the_component_starts_from_an_empty_one()
    {
        Directory.CreateDirectory(Tessera.Util.TempCachePath + "LogicLog/");
        File.WriteAllText(Tessera.Util.TempCachePath + "LogicLog/AllLogFileRecord", """{"20240131":{"10":"zero"}}""");

        var log = Create();

        Assert.Equal(-1, log.GetHourRecord("20240131", 10));
        Assert.Equal("""{"20240131":{"10":"zero"}}""", File.ReadAllText(ADLocalLog.BasePath + "AllLogFileRecord.bad"));
        Assert.True(_log.Contains(LogType.Warning, "the index is not readable"));
        ADLocalLog.AddLog("line");
        _host.Step(2.5);
        Assert.Equal("""{"20240131":{"10":0}}""", Index());
    }

    [Fact]
    public void Without_a_live_component_lines_are_dropped_and_a_segment_upload_only_logs_an_error()
    {
        Create();
        EngineObject.DestroyImmediate(ADLocalLog.Instance!.Node);

        ADLocalLog.AddLog("nobody writes this");
        ADLocalLog.SendSegmentLogFile("u1", 1706695205);

        Assert.True(_log.Contains(LogType.Error, "SendSegmentLog Error"));
        Assert.False(File.Exists(ADLocalLog.BasePath + "20240131"));
    }

    [Fact]
    public void A_stamp_is_read_in_the_zone_offset_of_its_own_day_not_of_1970()
    {
        // Berlin is at +1 in January 1970 and at +2 in a July with summer time.
        DateUtils.Zone = TimeZoneInfo.FindSystemTimeZoneById("Europe/Berlin");
        ADLocalLog.logUrl = "http://127.0.0.1:9/{0}/{1}";
        var log = Create();
        log.AddHourRecord("20240715", 12, 0);
        File.WriteAllBytes(ADLocalLog.BasePath + "20240715", new byte[10]);
        long stamp = new DateTimeOffset(2024, 7, 15, 10, 30, 0, TimeSpan.Zero).ToUnixTimeSeconds();

        ADLocalLog.SendSegmentLogFile("u1", stamp);

        Assert.True(_log.Contains(LogType.Warning, "http://127.0.0.1:9/u1/20240715"));
        Assert.False(_log.Contains(LogType.Error, "SendSegmentLog Error"));
    }
}
