using Platform.Engine;

namespace Parcelio;

/// <summary>
/// The bundle framework's log: information lines only while <see cref="Enabled"/> is on (the versions
/// file's <c>logEnabled</c>), warnings and errors always.
/// </summary>
public static class FrameworkLog
{
    public static bool Enabled { get; set; } = true;

    public static void Info(string message)
    {
        if (Enabled)
        {
            EngineLog.Info(message);
        }
    }

    public static void Warning(string message) => EngineLog.Warning(message);

    public static void Error(string message) => EngineLog.Error(message);

    public static void Exception(Exception exception) => EngineLog.Exception(exception);
}
