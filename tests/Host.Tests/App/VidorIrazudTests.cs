using Host.App;
using Norvale;
using Platform.Engine;
using Platform.Services;
using Solvane.SDK;

namespace Host.Tests.App;

public sealed class VidorIrazudTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("root-").FullName;
    readonly bool _logWas = EngineLog.Enabled;
    readonly List<string> _calls = new();
    readonly List<ISDKBehaviour> _previousKits;
    readonly LogCapture _log;
    readonly EngineHost _host;

    public VidorIrazudTests()
    {
        Folders.Configure(Path.Combine(_dir, "data"), Path.Combine(_dir, "cache"), Path.Combine(_dir, "content"));
        Preferences.Close();
        ServiceJournal.PathOverride = Path.Combine(_dir, "journal.jsonl");
        _previousKits = VidorIrazud.ReplaceKits(
            new[] { "OneSignal", "TalkingData", "Umeng", "Bugly", "Adjust", "Firebase", "Facebook" }.Select(n => (ISDKBehaviour)new RecordingKit(n, _calls)).ToList());
        VidorIrazud.ForceEngineLog = true;
        _log = EngineLog.Capture();
        _host = EngineHost.CreateHeadless();
    }

    public void Dispose()
    {
        // Frames that entered the run state built the real modules; release them with their hooks.
        if (VidorIrazud.Instance is { } root)
        {
            root.RemoveAllModules();
        }
        _log.Dispose();
        VidorIrazud.ReplaceKits(_previousKits);
        VidorIrazud.ForceEngineLog = false;
        EngineLog.Enabled = _logWas;
        ServiceJournal.PathOverride = null;
        Preferences.Close();
        Directory.Delete(_dir, recursive: true);
    }

    sealed class RecordingKit : ISDKBehaviour
    {
        readonly string _name;
        readonly List<string> _calls;

        public RecordingKit(string name, List<string> calls)
        {
            _name = name;
            _calls = calls;
        }

        public bool FailInit;

        public int callbackOrder => 0;

        public void OnInit()
        {
            _calls.Add("init " + _name);
            if (FailInit)
            {
                throw new InvalidOperationException("kit down");
            }
        }

        public void OnAppDestroy() => _calls.Add("destroy " + _name);

        public void OnAppPause(bool isPause) => _calls.Add("pause " + _name + " " + isPause);
    }

    sealed class FakeModule : IGameModule, IScriptNoticeSink
    {
        public FakeModule(string name, List<string> calls)
        {
            Name = name;
            Calls = calls;
        }

        public string Name { get; }

        public List<string> Calls { get; }

        public bool FailRelease;

        public bool Initialize(IGameModuleManager owner) => true;

        public void OnRelease()
        {
            Calls.Add("release " + Name);
            if (FailRelease)
            {
                throw new InvalidOperationException("release failed");
            }
        }

        public void OnUpdate(float deltaTime, float unscaledTime) => Calls.Add("update " + Name);

        public void CallFunction(string funcName, List<object?> args) => Calls.Add(funcName + "(" + string.Join(",", args) + ")");
    }

    VidorIrazud StartRoot()
    {
        GameScenes.Register();
        SceneManager.LoadScene(GameScenes.Game);
        return VidorIrazud.Instance!;
    }

    [Fact]
    public void Kits_are_started_paused_and_shut_down_in_kit_order()
    {
        StartRoot();
        _host.Step(0.01);
        _host.SetPaused(true);
        _host.Shutdown();
        string[] order = ["OneSignal", "TalkingData", "Umeng", "Bugly", "Adjust", "Firebase", "Facebook"];
        Assert.Equal(order.Select(n => "init " + n), _calls.Where(c => c.StartsWith("init", StringComparison.Ordinal)));
        Assert.Equal(order.Select(n => "pause " + n + " True"), _calls.Where(c => c.StartsWith("pause", StringComparison.Ordinal)));
        Assert.Equal(order.Select(n => "destroy " + n), _calls.Where(c => c.StartsWith("destroy", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Only_a_debug_build_gets_the_on_screen_error_collector_and_the_shutdown_closes_the_log_file(bool debug)
    {
        bool was = Tessera.AppConst.DebugMode;
        Tessera.AppConst.DebugMode = debug;
        try
        {
            var root = StartRoot();
            Assert.Equal(debug, root.logM is { IsAlive: true });
            Assert.Equal(debug, Node.Find("LogManager") is not null);
            Directory.CreateDirectory(Tessera.Util.TempCachePath);
            GameLogUtil.RootPath = Tessera.Util.TempCachePath;
            GameLogUtil.Write("shutdown.log", "line");

            _host.Shutdown();

            Assert.Null(GameLogUtil.OpenFileName);
        }
        finally
        {
            Tessera.AppConst.DebugMode = was;
            GameLogUtil.ResetForTests();
        }
    }

    [Fact]
    public void A_kit_that_fails_to_start_is_reported_and_the_state_machine_still_runs()
    {
        ((RecordingKit)VidorIrazud.Kits[2]).FailInit = true;
        CrashReportClient.ClearReports();
        Parcelio.Versions.Reset();
        Folders.Configure(Path.Combine(_dir, "data"), Path.Combine(_dir, "cache"), new TestContent(_dir).Build());
        var root = StartRoot();
        Assert.Contains("init Facebook", _calls);
        Assert.NotNull(root.FSM);
        // The start-up checks the package and starts the bundle framework, a step a frame.
        for (int i = 0; i < 30 && root.FSM!.CurState!.Name != "AppRun"; i++)
        {
            _host.Step(0.01);
        }
        Parcelio.Versions.Reset();
        Assert.Equal("AppRun", root.FSM!.CurState!.Name);
        Assert.Contains(CrashReportClient.Reports, r => r.Message.Contains("kit down", StringComparison.Ordinal));
        Assert.True(_log.Contains(LogType.Warning, "FSMState change AppUpdate --> AppRun"));
    }

    [Fact]
    public void Pause_and_resume_send_their_notices_with_invariant_decimal_texts()
    {
        var clock = (ManualClock)_host.Clock;
        var root = StartRoot();
        var module = new FakeModule("LuaModule", _calls);
        root.AddModule(module);
        clock.Advance(100);
        _host.SetPaused(true);
        clock.Advance(30.5);
        _host.SetPaused(false);

        var notices = _calls.Where(c => c.StartsWith("LuaAPI", StringComparison.Ordinal)).ToArray();
        Assert.Equal(["LuaAPI.Tcp.OnSocket(60004,0,100)", "LuaAPI.Tcp.OnSocket(60003,0,30.5)"], notices);
        Assert.True(_log.Contains(LogType.Warning, "ApplicationStateChange:TrueTrue"));
        Assert.True(_log.Contains(LogType.Warning, "ApplicationStateChange:FalseTrue"));
    }

    [Fact]
    public void A_repeated_pause_report_only_warns_and_a_pause_without_script_host_sends_nothing()
    {
        var root = StartRoot();
        ((ManualClock)_host.Clock).Advance(10);
        _host.SetPaused(true);
        Assert.DoesNotContain(_calls, c => c.StartsWith("LuaAPI", StringComparison.Ordinal));

        root.AddModule(new FakeModule("LuaModule", _calls));
        _log.Clear();
        // The engine filters repeated states, so the second report goes to the root object itself.
        root.ReportPause(true);
        Assert.True(_log.Contains(LogType.Warning, "ApplicationStateChange:TrueFalse"));
        Assert.DoesNotContain(_calls, c => c.StartsWith("LuaAPI", StringComparison.Ordinal));
    }

    [Fact]
    public void Module_registry_refuses_duplicates_and_typed_lookup_checks_the_type()
    {
        var root = StartRoot();
        var first = new FakeModule("LuaModule", _calls);
        Assert.True(root.AddModule(first));
        Assert.False(root.AddModule(new FakeModule("LuaModule", _calls)));
        Assert.True(_log.Contains(LogType.Error, "VidorIrazud.AddModule Failed ,LuaModule always added"));
        Assert.Same(first, root.FindModule("LuaModule"));
        Assert.Equal(1, root.ModuleCount());
        Assert.Null(root.FindModule<OtherModule>("LuaModule"));
        Assert.Same(first, root.FindModule<FakeModule>("LuaModule"));
        Assert.Null(root.FindModule<FakeModule>("Nothing"));
    }

    [Fact]
    public void A_failing_module_release_does_not_stop_the_shutdown()
    {
        // No frame has run, so the run state has registered nothing yet.
        var root = StartRoot();
        root.AddModule(new FakeModule("NativeModule", _calls) { FailRelease = true });
        root.AddModule(new FakeModule("LuaModule", _calls));
        _calls.Clear();
        _host.Shutdown();
        Assert.Equal(["release NativeModule", "release LuaModule"], _calls.Where(c => c.StartsWith("release", StringComparison.Ordinal)));
        Assert.Contains("destroy Facebook", _calls);
        Assert.Equal(0, root.ModuleCount());
    }

    sealed class OtherModule : IGameModule
    {
        public string Name => "Other";

        public bool Initialize(IGameModuleManager owner) => true;

        public void OnRelease()
        {
        }

        public void OnUpdate(float deltaTime, float unscaledTime)
        {
        }
    }
}
