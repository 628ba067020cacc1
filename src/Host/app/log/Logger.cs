using Platform.Engine;
using Platform.Scripting;

namespace Host.App;

/// <summary>
/// The levelled log of the host and the scripts, written onto the engine log's streams: levels 0 and
/// 1 as info, 2 as a warning, 3 and 4 as errors. Lines below <see cref="Level"/> are dropped; the
/// text goes out unchanged. With the engine log off (release builds) nothing is written anywhere.
/// </summary>
[ScriptVisible]
public static class Logger
{
    public static LogLevel Level { get; set; } = LogLevel.DebugLevel;

    public static void Trace(string data) => WriteLog(data, LogLevel.DebugLevel);

    public static void Log(string data) => WriteLog(data, LogLevel.InformationLevel);

    public static void Infor(string data) => WriteLog(data, LogLevel.InformationLevel);

    public static void Warning(string data) => WriteLog(data, LogLevel.WarningLevel);

    public static void Error(string data) => WriteLog(data, LogLevel.ErrorLevel);

    public static void Fatal(string data) => WriteLog(data, LogLevel.FatalLevel);

    public static void WriteLog(string data, LogLevel lvl)
    {
        if (Level > lvl)
        {
            return;
        }
        switch (lvl)
        {
            case LogLevel.DebugLevel:
            case LogLevel.InformationLevel:
                EngineLog.Info(data);
                break;
            case LogLevel.WarningLevel:
                EngineLog.Warning(data);
                break;
            case LogLevel.ErrorLevel:
            case LogLevel.FatalLevel:
                EngineLog.Error(data);
                break;
        }
    }
}
