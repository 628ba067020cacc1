using System.Diagnostics;

namespace Platform.Engine;

/// <summary>
/// The engine log: info, warning, error and exception streams behind one on/off switch.
/// Safe to call from any thread; sinks and the message event are invoked under a lock,
/// on the calling thread, in the order the lines were written. A sink or handler that throws is
/// reported on standard error and skipped for that line: writing a line never throws.
/// </summary>
public static class EngineLog
{
    static readonly object s_gate = new();
    static readonly List<Action<LogEntry>> s_sinks = new();
    static readonly List<Action<string, string, LogType>> s_handlers = new();
    static volatile bool s_enabled = true;
    static bool s_console = true;

    /// <summary>Nothing is written, and no event is raised, while this is off.</summary>
    public static bool Enabled
    {
        get => s_enabled;
        set => s_enabled = value;
    }

    /// <summary>Whether lines also go to standard error (on by default).</summary>
    public static bool WriteToConsole
    {
        get { lock (s_gate) { return s_console; } }
        set { lock (s_gate) { s_console = value; } }
    }

    /// <summary>Raised for every line written (condition, stack trace, type).</summary>
    public static event Action<string, string, LogType>? MessageReceived
    {
        add
        {
            if (value is not null)
            {
                lock (s_gate)
                {
                    s_handlers.Add(value);
                }
            }
        }
        remove
        {
            if (value is not null)
            {
                lock (s_gate)
                {
                    int at = s_handlers.LastIndexOf(value);
                    if (at >= 0)
                    {
                        s_handlers.RemoveAt(at);
                    }
                }
            }
        }
    }

    public static void Info(string message) => Write(message, string.Empty, LogType.Log);

    public static void Warning(string message) => Write(message, string.Empty, LogType.Warning);

    public static void Error(string message) => Write(message, string.Empty, LogType.Error);

    public static void Exception(Exception exception)
    {
        Write(exception.GetType().FullName + ": " + exception.Message, exception.StackTrace ?? string.Empty, LogType.Exception);
    }

    public static void Write(string condition, string stackTrace, LogType type)
    {
        if (!s_enabled)
        {
            return;
        }
        var entry = new LogEntry(condition, stackTrace, type);
        lock (s_gate)
        {
            if (s_console)
            {
                WriteConsole(entry);
            }
            for (int i = 0; i < s_sinks.Count; i++)
            {
                try
                {
                    s_sinks[i](entry);
                }
                catch (Exception e)
                {
                    ReportBrokenListener(e);
                }
            }
            for (int i = 0; i < s_handlers.Count; i++)
            {
                try
                {
                    s_handlers[i](condition, stackTrace, type);
                }
                catch (Exception e)
                {
                    ReportBrokenListener(e);
                }
            }
        }
    }

    // Not through the log itself: the listener that failed would see the line and may fail again.
    static void ReportBrokenListener(Exception e)
    {
        try
        {
            Console.Error.WriteLine("[error] A log listener failed: " + e.GetType().FullName + ": " + e.Message);
        }
        catch (Exception)
        {
            // Standard error is gone too; there is nowhere left to say it.
        }
    }

    public static void AddSink(Action<LogEntry> sink)
    {
        lock (s_gate)
        {
            s_sinks.Add(sink);
        }
    }

    public static void RemoveSink(Action<LogEntry> sink)
    {
        lock (s_gate)
        {
            s_sinks.Remove(sink);
        }
    }

    /// <summary>Collects every line written until the capture is disposed.</summary>
    public static LogCapture Capture() => new();

    static void WriteConsole(LogEntry entry)
    {
        var prefix = entry.Type switch
        {
            LogType.Warning => "[warn] ",
            LogType.Error or LogType.Assert => "[error] ",
            LogType.Exception => "[exception] ",
            _ => "[info] ",
        };
        Console.Error.WriteLine(prefix + entry.Condition);
        if (entry.Type == LogType.Exception && entry.StackTrace.Length > 0)
        {
            Console.Error.WriteLine(entry.StackTrace);
        }
        Debug.WriteLine(prefix + entry.Condition);
    }
}
