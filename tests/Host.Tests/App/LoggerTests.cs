using Host.App;
using Platform.Engine;

namespace Host.Tests.App;

public sealed class LoggerTests
{
    [Theory]
    [InlineData(LogLevel.WarningLevel, "Infor", null)]
    [InlineData(LogLevel.WarningLevel, "Warning", LogType.Warning)]
    [InlineData(LogLevel.WarningLevel, "Fatal", LogType.Error)]
    [InlineData(LogLevel.WarningLevel, "Error", LogType.Error)]
    [InlineData(LogLevel.None, "Fatal", null)]
    [InlineData(LogLevel.DebugLevel, "Trace", LogType.Log)]
    [InlineData(LogLevel.DebugLevel, "Log", LogType.Log)]
    [InlineData(LogLevel.InformationLevel, "Trace", null)]
    [InlineData(LogLevel.InformationLevel, "Infor", LogType.Log)]
    public void Writers_honour_the_level_and_map_onto_engine_streams(LogLevel level, string writer, LogType? expected)
    {
        var before = Logger.Level;
        bool enabled = EngineLog.Enabled;
        EngineLog.Enabled = true;
        using var log = EngineLog.Capture();
        try
        {
            Logger.Level = level;
            string text = "line from " + writer;
            Action<string> write = writer switch
            {
                "Trace" => Logger.Trace,
                "Log" => Logger.Log,
                "Infor" => Logger.Infor,
                "Warning" => Logger.Warning,
                "Error" => Logger.Error,
                _ => Logger.Fatal,
            };
            write(text);
            if (expected is null)
            {
                Assert.Empty(log.Entries);
            }
            else
            {
                var entry = Assert.Single(log.Entries);
                Assert.Equal(expected, entry.Type);
                Assert.Equal(text, entry.Condition);
            }
        }
        finally
        {
            Logger.Level = before;
            EngineLog.Enabled = enabled;
        }
    }

    [Fact]
    public void Nothing_is_written_while_the_engine_log_is_off()
    {
        bool enabled = EngineLog.Enabled;
        using var log = EngineLog.Capture();
        try
        {
            EngineLog.Enabled = false;
            Logger.Fatal("dropped");
            Assert.Empty(log.Entries);
        }
        finally
        {
            EngineLog.Enabled = enabled;
        }
    }
}
