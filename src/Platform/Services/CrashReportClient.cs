namespace Platform.Services;

/// <summary>
/// The local crash reporter: reports of handled exceptions (and, once its handler is installed,
/// of unhandled ones) are journaled and kept for the process, with every secret in their texts
/// masked (<see cref="SecretMask"/>). Safe to call from any thread.
/// </summary>
public static class CrashReportClient
{
    public const string ServiceName = "crash";

    static readonly object s_gate = new();
    static readonly List<CrashReport> s_reports = new();
    static bool s_handlerInstalled;

    public static bool IsStarted { get; private set; }

    public static bool DebugMode { get; private set; }

    public static IReadOnlyList<CrashReport> Reports
    {
        get { lock (s_gate) { return s_reports.ToArray(); } }
    }

    public static void Start(string appId, bool debugMode)
    {
        IsStarted = true;
        DebugMode = debugMode;
        ServiceJournal.Record(ServiceName, "init", ("appId", appId), ("debug", debugMode ? "true" : "false"));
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
    }

    /// <summary>
    /// Reports a handled exception, its texts scrubbed of secrets first (a message often quotes
    /// the request or the value that failed). Callers carry on whatever happens here.
    /// </summary>
    public static void ReportException(string name, string message, string stackTrace)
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
    }

    /// <summary>Forgets the kept reports (tests).</summary>
    public static void ClearReports()
    {
        lock (s_gate)
        {
            s_reports.Clear();
        }
    }

    static void OnUnhandledException(object sender, UnhandledExceptionEventArgs e)
    {
        var ex = e.ExceptionObject as Exception;
        ReportException("Unhandled", ex?.Message ?? e.ExceptionObject?.ToString() ?? string.Empty, ex?.StackTrace ?? string.Empty);
    }
}
