namespace Host.App;

public enum LogLevel
{
    DebugLevel = 0,
    InformationLevel = 1,
    WarningLevel = 2,
    ErrorLevel = 3,
    FatalLevel = 4,
    None = 5,
}
