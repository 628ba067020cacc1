namespace Host.App;

/// <summary>The app's log files. No log file is opened yet, so closing finds nothing to close.</summary>
public static class GameLogUtil
{
    public static void CloseLogFile()
    {
    }
}
