using Platform.Scripting;

namespace Host.App;

[ScriptVisible]
public enum LogLevel
{
    DebugLevel = 0,
    InformationLevel = 1,
    WarningLevel = 2,
    ErrorLevel = 3,
    FatalLevel = 4,
    None = 5,
}
