using Host.App;
using Host.Tests.UI;
using Host.UI;
using Platform.Engine;
using Platform.Widgets;
using Tessera;

namespace Host.Tests.App.Log;

/// <summary>The error window over the packaged content's templates, headless, in a debug build.</summary>
public sealed class LogManagerTests : IDisposable
{
    readonly bool _debugWas = AppConst.DebugMode;
    readonly string _pathWas = LogManager.path;
    readonly IClipboard _clipboardWas = Clipboard.Current;
    readonly LanguageFixture _f;
    readonly LogManager _manager;

    public LogManagerTests()
    {
        AppConst.DebugMode = true;
        _f = new LanguageFixture();
        Clipboard.Current = new MemoryClipboard();
        var node = new Node("LogManager");
        node.MarkKeepAcrossLoads();
        _manager = node.AddComponent<LogManager>();
    }

    public void Dispose()
    {
        EngineObject.DestroyImmediate(_manager.Node);
        LogManager.path = _pathWas;
        Clipboard.Current = _clipboardWas;
        _f.Dispose();
        AppConst.DebugMode = _debugWas;
    }

    /// <summary>The error windows on screen: live, active views below the camera node.</summary>
    static List<LogView> Shown()
    {
        var shown = new List<LogView>();
        var camera = IMO.ChildCamera!;
        for (int i = 0; i < camera.ChildCount; i++)
        {
            var view = camera.GetChild(i).GetComponent<LogView>();
            if (view is not null && view.IsAlive && view.Node.ActiveInHierarchy)
            {
                shown.Add(view);
            }
        }
        return shown;
    }

    static LogView OnlyShown() => Assert.Single(Shown());

    [Fact]
    public void Three_errors_in_one_frame_open_one_window_and_each_close_shows_the_next()
    {
        EngineLog.Error("first failure");
        EngineLog.Exception(new InvalidOperationException("second failure"));
        EngineLog.Error("third failure");
        _f.Host.Step(0.1);

        var first = OnlyShown();
        Assert.Equal("Error\n\nfirst failure\n\n", first.errorTex!.text);
        Assert.Equal(2, _manager.queueInfos.Count);
        Assert.True(_manager.isHanding);

        first.OnClickClose();
        _f.Host.Step(0.1);
        Assert.StartsWith("Exception\n\nSystem.InvalidOperationException: second failure\n\n", OnlyShown().errorTex!.text);

        OnlyShown().OnClickClose();
        _f.Host.Step(0.1);
        Assert.Equal("Error\n\nthird failure\n\n", OnlyShown().errorTex!.text);

        OnlyShown().OnClickClose();
        _f.Host.Step(0.1);
        Assert.Empty(Shown());
        Assert.False(_manager.isHanding);
    }

    [Theory]
    [InlineData("socket HeardBeatUpdate timed out")]
    [InlineData("下载头像失败: 404")]
    [InlineData("AddData error in table")]
    [InlineData("error[TCP]send packet error: reset")]
    [InlineData("下载分享配置信息失败")]
    public void Known_harmless_errors_are_never_shown(string condition)
    {
        EngineLog.Error(condition);
        _f.Host.Step(0.1);

        Assert.Empty(Shown());
        Assert.Empty(_manager.queueInfos);
    }

    [Fact]
    public void Warnings_and_plain_lines_are_never_queued_and_the_filter_is_case_sensitive()
    {
        EngineLog.Warning("just a warning");
        EngineLog.Info("just a line");
        EngineLog.Write("an assertion", string.Empty, LogType.Assert);
        Assert.Empty(Shown());

        EngineLog.Error("heardbeatupdate in other letters");
        Assert.Equal("Error\n\nheardbeatupdate in other letters\n\n", OnlyShown().errorTex!.text);
    }

    [Fact]
    public void Clear_drops_the_waiting_messages_and_a_later_error_opens_a_new_window()
    {
        EngineLog.Error("shown");
        EngineLog.Error("waiting one");
        EngineLog.Error("waiting two");

        OnlyShown().OnClickClear();
        _f.Host.Step(0.1);
        Assert.Empty(Shown());
        Assert.Empty(_manager.queueInfos);

        EngineLog.Error("later");
        Assert.Equal("Error\n\nlater\n\n", OnlyShown().errorTex!.text);
    }

    [Fact]
    public void The_close_button_takes_a_pointer_click_and_the_copy_button_fills_the_clipboard()
    {
        var driver = new InputDriver(_f.Host);
        EngineLog.Error("clicked away");
        EngineLog.Error("next in line");
        driver.Frames();

        driver.Click(OnlyShown().btnCopy!.Node).Frames();
        Assert.Equal("Error\n\nclicked away\n\n", Clipboard.GetText());

        driver.Click(OnlyShown().btnClose!.Node).Frames();
        Assert.Equal("Error\n\nnext in line\n\n", OnlyShown().errorTex!.text);
    }

    [Fact]
    public void The_queue_keeps_the_newest_hundred_and_says_how_many_it_dropped()
    {
        for (int i = 0; i < LogManager.MaxQueued + 6; i++)
        {
            EngineLog.Error("error " + i);
        }
        Assert.Equal(LogManager.MaxQueued, _manager.queueInfos.Count);
        Assert.Equal(5, _manager.Dropped);

        OnlyShown().OnClickClose();
        Assert.Equal("Error\n\nerror 6\n\n", Shown()[^1].errorTex!.text);
        Assert.True(_f.Log.Contains(LogType.Warning, "5 older messages were dropped"));
    }

    [Fact]
    public void A_window_that_cannot_be_made_leaves_the_manager_free_for_the_next_message()
    {
        LogManager.path = "UI/Reservation/View/NoSuchWindow";
        EngineLog.Error("lost window");

        Assert.Empty(Shown());
        Assert.False(_manager.isHanding);
        Assert.True(_f.Log.Contains(LogType.Warning, "the error window could not be opened"));

        LogManager.path = _pathWas;
        EngineLog.Error("found window");
        Assert.Equal("Error\n\nlost window\n\n", OnlyShown().errorTex!.text);
        Assert.Single(_manager.queueInfos);
    }

    [Fact]
    public void Outside_a_debug_build_the_manager_does_not_listen()
    {
        AppConst.DebugMode = false;
        var other = new Node("OtherLogManager").AddComponent<LogManager>();
        try
        {
            EngineLog.Error("unseen");
            Assert.Empty(other.queueInfos);
        }
        finally
        {
            EngineObject.DestroyImmediate(other.Node);
            AppConst.DebugMode = true;
        }
    }
}
