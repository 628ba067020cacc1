using Platform.Engine;

namespace Host.App;

/// <summary>One engine log message waiting for the error window: its text, its stack trace and its type.</summary>
public sealed class LogInfo
{
    public LogInfo(string condition, string stackTrace, LogType type)
    {
        this.condition = condition ?? string.Empty;
        this.stackTrace = stackTrace ?? string.Empty;
        this.type = type;
    }

    public string condition;

    public string stackTrace;

    public LogType type;
}
