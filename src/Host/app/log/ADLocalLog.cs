using System.Globalization;
using System.Text;
using Platform.Engine;
using Platform.Scripting;
using Tessera;

namespace Host.App;

/// <summary>
/// The scripts' own log, kept per day so that the lines around a given time can be uploaded later.
/// Lines are buffered and written about every two seconds to the day's file in
/// <c>TempCachePath/LogicLog/</c> ("yyyyMMdd", no extension): one "HH:mm:ss" line, then the lines.
/// The index file "AllLogFileRecord" records, per day and hour, the byte offset at which that
/// hour's lines begin, as compact JSON (<c>{"20240131":{"9":0,"10":1234}}</c>); it is replaced
/// atomically, so a crash while saving leaves the last index. A scene component with one live
/// instance, which a scene or a script adds; everything but the index and the last flush is
/// static. Main thread only.
/// </summary>
[ScriptVisible]
public sealed partial class ADLocalLog : Behaviour
{
    /// <summary>Seconds between flushes of the buffered lines.</summary>
    const float FlushInterval = 2.0f;

    /// <summary>Lines held between two flushes; more in one interval are dropped (and counted), so a runaway script cannot fill memory.</summary>
    internal const int MaxCachedLines = 10000;

    static readonly UTF8Encoding s_utf8 = new(encoderShouldEmitUTF8Identifier: false);
    static readonly List<string> caches = new();
    static string basePath = string.Empty;
    static string recordFilePath = string.Empty;
    static int s_dropped;

    /// <summary>The live component; none before one is created and after it is destroyed.</summary>
    public static ADLocalLog? Instance;

    /// <summary>Whether lines are kept: false until the component has found its folder writable.</summary>
    public static bool isEnable;

    /// <summary>The upload address pattern: "{0}" is the user id, "{1}" the day.</summary>
    public static string logUrl = string.Empty;

    string lastDay = string.Empty;
    short lastHour = -1;
    float passtime;

    /// <summary>The clock local times are read from; the zone is <see cref="DateUtils.Zone"/>.</summary>
    internal static TimeProvider Clock { get; set; } = TimeProvider.System;

    /// <summary>The log folder, ending in "/".</summary>
    internal static string BasePath => basePath;

    /// <summary>Keeps the line for the next flush, while logging is on and a live component will write it.</summary>
    public static void AddLog(string content)
    {
        if (!isEnable || IsNone(Instance))
        {
            return;
        }
        if (caches.Count >= MaxCachedLines)
        {
            s_dropped++;
            return;
        }
        caches.Add(content ?? string.Empty);
    }

    public static bool IsCanLog() => isEnable;

    /// <summary>The length of the log folder's file of that name, at most int.MaxValue.</summary>
    public static int GetFileLength(string file) =>
        (int)Math.Min(new FileInfo(ScriptPaths.Resolve(basePath + file)).Length, int.MaxValue);

    /// <summary>As <see cref="GameLogUtil.SendFileToServer"/>, closing nothing first.</summary>
    public static bool SendFileToServer(string id, string url, string filepath, string fieldname) =>
        LogUpload.SendFile(id, url, filepath, fieldname, null);

    /// <summary>As <see cref="GameLogUtil.SendFileSegmentToServer"/>, closing nothing first.</summary>
    public static bool SendFileSegmentToServer(string id, string url, string filepath, int start, int end, string fieldname) =>
        LogUpload.SendSegment(id, url, filepath, start, end, fieldname, null);

    /// <summary>
    /// Uploads the lines around the local time of <paramref name="timestamp"/> (Unix seconds) to
    /// <see cref="logUrl"/> as the field "txt" named by the day; the answer comes as the HTTP reply
    /// "SendLog" (or "error:SendLog"). The time is converted with the zone's offset in force at that
    /// instant, so a day-saving change since 1970 does not move it into another hour.
    /// </summary>
    public static void SendSegmentLogFile(string uid, long timestamp)
    {
        var live = Instance;
        if (IsNone(live))
        {
            EngineLog.Error("SendSegmentLog Error, no live log component.");
            return;
        }
        var dt = DateUtils.GetDateTime(timestamp);
        var day = dt.ToString("yyyyMMdd", CultureInfo.InvariantCulture);
        if (!live!.GetTimeInterval(day, dt, out int startPos, out int endPos))
        {
            EngineLog.Error("SendSegmentLog Error, not found time=" + dt);
            return;
        }
        string url;
        try
        {
            url = string.Format(CultureInfo.InvariantCulture, logUrl ?? string.Empty, uid, day);
        }
        catch (FormatException e)
        {
            EngineLog.Error("SendSegmentLog Error, the address pattern '" + logUrl + "' is not valid: " + e.Message);
            return;
        }
        EngineLog.Warning(url);
        if (!SendFileSegmentToServer("SendLog", url, basePath + day, startPos, endPos, "txt"))
        {
            EngineLog.Error("send log error. local error.");
        }
    }

    /// <summary>
    /// The byte range of the lines around local time <paramref name="dt"/> in the day file
    /// <paramref name="filename"/>: from the start of its hour (of the hour before, in the first ten
    /// minutes, when that one is recorded) to the start of the first recorded hour after it (after
    /// the next one, in the last ten minutes), or the file's end. False, with a warning, when the
    /// hour has no record.
    /// </summary>
    public bool GetTimeInterval(string filename, DateTime dt, out int startPos, out int endPos)
    {
        int hour = dt.Hour;
        if (dt.Minute <= 10 && GetHourRecord(filename, (short)(hour - 1)) != -1)
        {
            hour--;
        }
        startPos = GetHourRecord(filename, (short)hour);
        endPos = -1;
        if (startPos == -1)
        {
            EngineLog.Warning("GetTimeInterval error. not found hour=" + hour);
            return false;
        }
        int limit = dt.Hour + (dt.Minute > 49 ? 1 : 0);
        if (fileRecords.TryGetValue(filename, out var hours))
        {
            foreach (var (recorded, offset) in hours)
            {
                // Hours are kept in ascending order: the first one past the limit is the smallest.
                if (recorded > limit)
                {
                    endPos = offset;
                    return true;
                }
            }
        }
        if (!ScriptPaths.TryResolve(basePath + filename, out var full))
        {
            EngineLog.Warning("GetTimeInterval error. the day file '" + filename + "' is outside the log folder.");
            return false;
        }
        endPos = File.Exists(full) ? (int)Math.Min(new FileInfo(full).Length, int.MaxValue) : 0;
        return true;
    }

    /// <summary>Writes the buffered lines to today's file after one time line, recording the day and the hour in the index first.</summary>
    [ScriptHidden]
    public void ReleaseCacheLogs()
    {
        if (caches.Count == 0)
        {
            return;
        }
        var now = LocalNow();
        var day = now.ToString("yyyyMMdd", CultureInfo.InvariantCulture);
        var hour = (short)now.Hour;
        var time = now.ToString("HH:mm:ss", CultureInfo.InvariantCulture);
        try
        {
            using var file = new FileStream(basePath + day, FileMode.Append, FileAccess.Write, FileShare.Read);
            if (day != lastDay)
            {
                lastDay = day;
                // A new day's first flush records its hour whatever hour the last flush had.
                lastHour = -1;
                AddDayRecord(day);
            }
            if (hour != lastHour)
            {
                lastHour = hour;
                AddHourRecord(day, hour, (int)Math.Min(file.Length, int.MaxValue));
            }
            using var writer = new StreamWriter(file, s_utf8);
            writer.WriteLine(time);
            for (int i = 0; i < caches.Count; i++)
            {
                writer.WriteLine(caches[i]);
            }
            writer.Flush();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error("ADLocalLog: " + caches.Count + " lines could not be written: " + e.Message);
        }
        finally
        {
            caches.Clear();
        }
        if (s_dropped > 0)
        {
            EngineLog.Warning("ADLocalLog: " + s_dropped + " lines were dropped, more than " + MaxCachedLines + " came between two writes.");
            s_dropped = 0;
        }
    }

    /// <summary>Creation: the folder, the writability probe, then the index.</summary>
    protected override void Awake()
    {
        Instance = this;
        basePath = Util.TempCachePath + "LogicLog/";
        recordFilePath = basePath + "AllLogFileRecord";
        try
        {
            Directory.CreateDirectory(basePath);
            var probe = recordFilePath + "_t";
            new FileStream(probe, FileMode.Create, FileAccess.Write).Dispose();
            File.Delete(probe);
            isEnable = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error(e.Message);
            isEnable = false;
        }
        if (isEnable)
        {
            ReadLogRecord();
        }
    }

    /// <summary>Per frame, in unscaled time: a flush every two seconds.</summary>
    protected override void Update()
    {
        passtime += Time.UnscaledDeltaTime;
        if (passtime > FlushInterval)
        {
            ReleaseCacheLogs();
            passtime = 0;
        }
    }

    /// <summary>Destruction: the last flush, then no live component (lines are no longer kept).</summary>
    protected override void OnDestroy()
    {
        ReleaseCacheLogs();
        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
        }
    }

    static DateTime LocalNow() => TimeZoneInfo.ConvertTimeFromUtc(Clock.GetUtcNow().UtcDateTime, DateUtils.Zone);

    /// <summary>Back to the state before any component was made (tests).</summary>
    internal static void ResetForTests()
    {
        caches.Clear();
        s_dropped = 0;
        Instance = null;
        isEnable = false;
        logUrl = string.Empty;
        Clock = TimeProvider.System;
    }
}
