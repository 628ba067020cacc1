using System.Globalization;
using System.Text.Json;
using Platform.Engine;

namespace Platform.Services;

/// <summary>
/// The local crash reporter: reports of handled exceptions are journaled and kept for the process;
/// once its handler is installed, an unhandled exception (or a faulted task nobody observed) is
/// also written as a report file under "services/crash" in the data folder, as a phone's reporter
/// keeps it for the next start. Nothing is uploaded. Every text is scrubbed of secrets first
/// (<see cref="SecretMask"/>). Safe to call from any thread.
/// </summary>
public static class CrashReportClient
{
    public const string ServiceName = "crash";
    public const string ReportFolderName = "crash";

    static readonly object s_gate = new();
    static readonly List<CrashReport> s_reports = new();
    static bool s_handlerInstalled;
    static int s_fileCount;

    public static bool IsStarted { get; private set; }

    public static bool DebugMode { get; private set; }

    public static string UserId { get; private set; } = string.Empty;

    /// <summary>Where report files go; null uses the data folder.</summary>
    public static string? ReportFolderOverride { get; set; }

    public static string ReportFolder => ReportFolderOverride ?? Path.Combine(Folders.PersistentData, ServiceJournal.FolderName, ReportFolderName);

    public static IReadOnlyList<CrashReport> Reports
    {
        get { lock (s_gate) { return s_reports.ToArray(); } }
    }

    public static void Start(string appId, bool debugMode)
    {
        IsStarted = true;
        DebugMode = debugMode;
        ServiceJournal.Record(ServiceName, "init", ("appId", appId), ("debug", debugMode ? "true" : "false"));
        EngineLog.Info($"{ServiceName} client started: appId={ServiceJournal.Masked("appId", appId ?? string.Empty)}, debug={(debugMode ? "true" : "false")}");
    }

    public static void SetUserId(string userId)
    {
        UserId = userId ?? string.Empty;
        ServiceJournal.Record(ServiceName, "setUserId", ("userId", UserId));
    }

    /// <summary>The default record every later report file carries (channel, version, user, upload delay in seconds); empty until configured.</summary>
    public static (string Channel, string Version, string User, long Delay) DefaultRecord { get; private set; } = (string.Empty, string.Empty, string.Empty, 0);

    /// <summary>The values every later report carries: channel, version, user and the upload delay in seconds.</summary>
    public static void ConfigDefault(string channel, string version, string user, long delay)
    {
        DefaultRecord = (channel ?? string.Empty, version ?? string.Empty, user ?? string.Empty, delay);
        ServiceJournal.Record(ServiceName, "configDefault",
            ("channel", channel), ("version", version), ("user", user), ("delay", delay.ToString(CultureInfo.InvariantCulture)));
    }

    public static void InstallUnhandledErrorHandler()
    {
        lock (s_gate)
        {
            if (s_handlerInstalled)
            {
                return;
            }
            s_handlerInstalled = true;
        }
        AppDomain.CurrentDomain.UnhandledException += OnUnhandledException;
        TaskScheduler.UnobservedTaskException += OnUnobservedTaskException;
    }

    /// <summary>Takes the handler away again (tests; a running app keeps it for the life of the process).</summary>
    public static void UninstallUnhandledErrorHandler()
    {
        lock (s_gate)
        {
            if (!s_handlerInstalled)
            {
                return;
            }
            s_handlerInstalled = false;
        }
        AppDomain.CurrentDomain.UnhandledException -= OnUnhandledException;
        TaskScheduler.UnobservedTaskException -= OnUnobservedTaskException;
    }

    /// <summary>
    /// Reports a handled exception, its texts scrubbed of secrets first (a message often quotes
    /// the request or the value that failed). Callers carry on whatever happens here.
    /// </summary>
    public static void ReportException(string name, string message, string stackTrace) => Report(name, message, stackTrace);

    /// <summary>Forgets the kept reports (tests).</summary>
    public static void ClearReports()
    {
        lock (s_gate)
        {
            s_reports.Clear();
        }
    }

    /// <summary>Reports an exception nothing caught, and writes its report file.</summary>
    public static void ReportUnhandled(string name, Exception? exception, string fallbackMessage)
    {
        var report = Report(name, exception?.Message ?? fallbackMessage, exception?.StackTrace ?? string.Empty);
        WriteReportFile(report, exception?.GetType().FullName ?? string.Empty);
    }

    static CrashReport Report(string name, string message, string stackTrace)
    {
        var report = new CrashReport(
            SecretMask.Scrub(name ?? string.Empty),
            SecretMask.Scrub(message ?? string.Empty),
            SecretMask.Scrub(stackTrace ?? string.Empty));
        lock (s_gate)
        {
            s_reports.Add(report);
        }
        ServiceJournal.Record(ServiceName, "reportException", ("name", report.Name), ("message", report.Message), ("stackTrace", report.StackTrace));
        return report;
    }

    static void WriteReportFile(CrashReport report, string type)
    {
        try
        {
            var folder = ReportFolder;
            Directory.CreateDirectory(folder);
            var now = DateTimeOffset.UtcNow;
            var file = Path.Combine(folder, now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture) + "-" + Interlocked.Increment(ref s_fileCount).ToString(CultureInfo.InvariantCulture) + ".json");
            using var stream = new FileStream(file, FileMode.CreateNew, FileAccess.Write);
            using var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
            w.WriteStartObject();
            w.WriteString("time", now.ToString("O", CultureInfo.InvariantCulture));
            w.WriteString("name", report.Name);
            w.WriteString("type", type);
            w.WriteString("message", report.Message);
            w.WriteString("stackTrace", report.StackTrace);
            w.WriteString("userId", UserId);
            var record = DefaultRecord;
            w.WriteString("channel", record.Channel);
            w.WriteString("version", record.Version);
            w.WriteString("user", record.User);
            w.WriteBoolean("debug", DebugMode);
            w.WriteEndObject();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning("The crash report could not be written: " + e.Message);
        }
    }

    static void OnUnhandledException(object sender, UnhandledExceptionEventArgs e) =>
        ReportUnhandled("Unhandled", e.ExceptionObject as Exception, e.ExceptionObject?.ToString() ?? string.Empty);

    static void OnUnobservedTaskException(object? sender, UnobservedTaskExceptionEventArgs e) =>
        ReportUnhandled("UnobservedTask", e.Exception, string.Empty);
}
