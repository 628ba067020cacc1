using Host.App;
using Platform.Engine;
using Platform.Scripting;

namespace Host.Tests.App.Script;

/// <summary>What scripts reach of the download, log and debug classes through the real VM and the generated bindings.</summary>
public sealed class DownloadAndLogSurfaceTests : IDisposable
{
    readonly EngineHost _host = EngineHost.CreateHeadless();
    readonly LuaState _lua;

    public DownloadAndLogSurfaceTests()
    {
        // Touching an app type first loads the app assembly, whose bindings then register.
        _ = typeof(GameLogUtil);
        _lua = new LuaState(new LuaStateOptions { RegisterAllClasses = true });
    }

    public void Dispose()
    {
        _lua.Dispose();
        _host.Shutdown();
    }

    [Theory]
    [InlineData("WWWFileUtil", "New,Instance,DownloadText,DownloadTexture,DownloadMP4,SetTextureFromCache,Instance.AddDownloadRoutine,Instance.RemoveDownloadRoutine", "ChangeURLToNative,Instance.downloadingMap")]
    [InlineData("GameLogUtil", "New,Write,CloseLogFile,GetFileLength,SendFileToServer,SendFileSegmentToServer,FileMove,FileDelete,FileExists,DirectoryCreate,DirectoryDelete,DirectoryExist,DirectorySize", "")]
    [InlineData("ADLocalLog", "AddLog,IsCanLog,GetFileLength,SendFileToServer,SendFileSegmentToServer,SendSegmentLogFile", "ReleaseCacheLogs,SaveLogRecord,ReadLogRecord,AddDayRecord,AddHourRecord,GetHourRecord")]
    public void The_download_and_log_classes_offer_the_scripts_their_members_and_no_others(string className, string visible, string hidden)
    {
        var missing = new List<string>();
        foreach (var member in visible.Split(','))
        {
            if (_lua.DoString("return " + className + "." + member + " ~= nil")[0] is not true)
            {
                missing.Add(member);
            }
        }
        var exposed = new List<string>();
        foreach (var member in hidden.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            if (_lua.DoString("return " + className + "." + member + " ~= nil")[0] is true)
            {
                exposed.Add(member);
            }
        }

        Assert.Empty(missing);
        Assert.Empty(exposed);
    }

    [Fact]
    public void The_log_root_can_be_set_by_the_scripts_and_the_debug_views_and_file_utilities_stay_out_of_reach()
    {
        var results = _lua.DoString("""
            GameLogUtil.RootPath = "/x/"
            return LogManager, LogView, GUIDebugManager, MD5Utils, ZipUtils, ADLocalLog.logUrl, ADLocalLog.isEnable
            """);

        Assert.Equal(new object?[] { null, null, null, null, null, string.Empty, false }, results);
        GameLogUtil.ResetForTests();
    }
}
