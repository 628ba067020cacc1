using Host.App;
using Host.App.Script;
using Host.Content;
using Host.Games.BallDrop;
using Host.Games.ColorGame;
using Host.UI;
using Norvale;
using Norvale.TCP;
using Platform.Engine;
using Platform.Scripting;
using Platform.Services;

namespace Host.Tests.App.Script;

public sealed class LuaModuleTests : IDisposable
{
    readonly ScriptHostFixture _f = new();

    public void Dispose() => _f.Dispose();

    const string Recorder = """
        LuaAPI = { UI = {}, Native = {}, Tcp = {}, Http = {} }
        calls = {}
        local function record(name)
          return function(...)
            local parts = { name }
            for i = 1, select("#", ...) do
              local v = select(i, ...)
              parts[#parts + 1] = type(v) == "userdata" and "obj" or tostring(v)
            end
            calls[#calls + 1] = table.concat(parts, ",")
          end
        end
        LuaAPI.UI.OnNotify = record("UI.OnNotify")
        LuaAPI.UI.OnEvent = record("UI.OnEvent")
        LuaAPI.SceneObjectNotify = record("SceneObjectNotify")
        function LuaAPI.Native.OnNotify(id, args) calls[#calls + 1] = "Native.OnNotify," .. id .. "," .. type(args) .. "," .. tostring(args[1]) end
        function Main() calls[#calls + 1] = "Main" end
        """;

    string Calls() => (string)_f.Lua.State!.DoString("return table.concat(calls, ';')")[0]!;

    [Fact]
    public void The_run_state_builds_its_modules_in_order_runs_main_and_creates_the_receiver()
    {
        _f.WriteMain(Recorder);
        _f.Start();
        Assert.Equal(4, _f.Root.ModuleCount());
        Assert.IsType<NativeModule>(_f.Root.FindModule("NativeModule"));
        Assert.IsType<InputModule>(_f.Root.FindModule("InputModule"));
        Assert.Equal("Main", Calls());
        Assert.NotNull(Node.Find(SDKMgr.NodeName));
        Assert.Equal(true, _f.Eval("require('cjson') == package.loaded['cjson'] and require('cjson.safe') ~= nil"));
        Assert.Equal(1, PersistentDataMgr.GetInt(PokerConst.RunningKey));
    }

    [Fact]
    public void A_main_error_shows_the_failure_dialog_reports_it_and_game_update_still_runs()
    {
        CrashReportClient.ClearReports();
        _f.WriteMain("""
            LuaAPI = { }
            frames = 0
            function LuaAPI.GameUpdate(dt, udt) frames = frames + 1 end
            function Main() error("main broke") end
            """);
        _f.Start();
        Assert.Contains(_f.Log.Entries, e => e.Type == LogType.Log && e.Condition.StartsWith("Dialog InitFaild: Run:", StringComparison.Ordinal)
            && e.Condition.EndsWith("Failed initialization! Code:", StringComparison.Ordinal));
        var report = Assert.Single(CrashReportClient.Reports, r => r.Name == "InitFaild");
        Assert.Contains("main broke", report.Message, StringComparison.Ordinal);
        // The entry's frame updated the modules too, then three more frames.
        _f.Host.Step(0.01, 3);
        Assert.Equal(4.0, _f.Eval("frames"));
    }

    [Fact]
    public void An_error_in_game_update_skips_the_rest_of_that_frame_only()
    {
        _f.WriteMain("""
            LuaAPI = { }
            n = 0
            function LuaAPI.GameUpdate(dt, udt) n = n + 1; if n == 2 then error("frame two") end end
            function Main() end
            """);
        _f.Start();
        var after = new CountingModule();
        _f.Root.AddModule(after);
        _f.Host.Step(0.01); // n = 2: the error skips the later module
        Assert.Equal(0, after.Updates);
        Assert.True(_f.Log.Contains(LogType.Exception, "frame two"));
        _f.Host.Step(0.01);
        Assert.Equal(1, after.Updates);
    }

    [Fact]
    public void A_script_finaliser_failing_in_clear_memory_is_logged_and_the_app_runs_on()
    {
        _f.WriteMain("""
            LuaAPI = { }
            frames = 0
            function LuaAPI.GameUpdate(dt, udt) frames = frames + 1 end
            function Main()
              for i = 1, 20 do
                local u = newproxy(true)
                getmetatable(u).__gc = function() error("finaliser " .. i .. " refuses") end
              end
              cleared = pcall(Tessera.Util.ClearMemory)
            end
            """);
        _f.Start();
        Assert.True(_f.Log.Contains(LogType.Error, LuaState.FinaliserErrorPrefix));
        Assert.True(_f.Log.Contains(LogType.Error, "refuses"));
        Assert.Equal(true, _f.Eval("cleared"));
        _f.Host.Step(0.01, 3);
        Assert.Equal(4.0, _f.Eval("frames"));
    }

    [Fact]
    public void The_app_vm_reaches_no_native_code_or_outside_file_and_os_exit_runs_the_quit_sequence()
    {
        _f.WriteMain("function Main() end");
        _f.Start();
        Assert.Equal(true, _f.Eval("ffi == nil and not pcall(require, 'ffi') and io.popen == nil and os.execute == nil and package.loadlib == nil and debug.getregistry == nil"));
        Assert.Equal(false, _f.Eval("pcall(io.open, '/etc/hostname')"));
        Assert.Equal(true, _f.Eval("require('cjson') ~= nil and require('lpeg') ~= nil and require('socket.core') ~= nil and require('pb') ~= nil"));
        Assert.False(_f.Host.QuitRequested);
        _f.Lua.State!.DoString("os.exit(0)");
        Assert.True(_f.Host.QuitRequested);
    }

    [Fact]
    public void A_missing_game_update_runs_frames_without_error_and_logs_once()
    {
        _f.WriteMain("function Main() end");
        _f.Start();
        _f.Host.Step(0.01, 5);
        Assert.Single(_f.Log.Entries, e => e.Condition == "Lua function LuaAPI.GameUpdate not exists");
        Assert.DoesNotContain(_f.Log.Entries, e => e.Type == LogType.Exception);
    }

    [Fact]
    public void Each_hook_reaches_its_entry_once_and_none_after_release()
    {
        _f.WriteMain(Recorder);
        _f.Start();
        var node = new Node("n");
        var raisers = new Action[]
        {
            () => ResourceManager.RaiseInitCallBack("UI/A", node),
            () => VersionManager.RaiseInitCallBack("UI/B", node),
            () => UIEventHandle.RaiseObject2(5, node, true),
            () => UIEventHandle.RaiseObject(6, 2.5),
            () => UIEventHandle.RaiseVector2(7, node, 1, 2),
            () => NativeModuleRaise(),
            () => LuaObjectBridge.lifeNotify!("17", "Start"),
            () => GuestureCheck.RaisePress(true, node),
            () => GuestureCheck.RaiseDrag("GuestureEvent.OnDragStart", node),
            () => UIEventHandle.RaiseContactEnter("OnContactEnter", node, null),
            () => ColorGameDataGenerater.RaiseColorDataGenerate("roll"),
            () => PinkoBallManager.RaiseBallDownOver(40),
            () => PlinkoBallManager.RaiseBallDownOver(node),
        };
        foreach (var raise in raisers)
        {
            raise();
        }
        Assert.Equal(string.Join(";", new[]
        {
            "Main",
            "UI.OnNotify,UI/A,obj",
            "UI.OnNotify,UI/B,obj",
            "UI.OnEvent,5,obj,true",
            "UI.OnEvent,6,2.5",
            "UI.OnEvent,7,obj,1,2",
            "Native.OnNotify,L1,table,{\"Method\":\"Ping\"}",
            "SceneObjectNotify,17,Start",
            "UI.OnNotify,GuestureEvent.OnPress,true,obj",
            "UI.OnNotify,GuestureEvent.OnDragStart,obj",
            "UI.OnNotify,OnContactEnter,obj,nil",
            "UI.OnNotify,OnGetColorGameData,roll",
            "UI.OnNotify,OnBallDownOver,40",
            "UI.OnNotify,OnBallDownOver,obj",
        }), Calls());

        var state = _f.Lua.State!;
        _f.Root.RemoveAllModules();
        Assert.True(state.IsDisposed);
        Assert.Null(LuaModule.Instance);
        Assert.Null(LuaObjectBridge.lifeNotify);
        foreach (var raise in raisers[..6])
        {
            raise();
        }
        foreach (var raise in raisers[7..])
        {
            raise();
        }
        Assert.DoesNotContain(_f.Log.Entries, e => e.Type is LogType.Exception or LogType.Error);
    }

    void NativeModuleRaise()
    {
        // After the release there is no registered module; a loose one still raises the static event.
        var module = _f.Root.FindModule<NativeModule>("NativeModule") ?? new NativeModule();
        module.RegisterOperationType("Ping", "L1");
        module.NotifyHandle("""{"Method":"Ping"}""");
    }

    [Fact]
    public void Bridge_sends_its_id_on_creation_and_destruction_only_when_set()
    {
        _f.WriteMain(Recorder);
        _f.Start();
        var withId = new Node("a");
        withId.SetActive(false);
        withId.AddComponent<LuaObjectBridge>().LuaObjectID = 17;
        withId.SetActive(true);
        new Node("silent").AddComponent<LuaObjectBridge>();
        var late = new Node("late").AddComponent<LuaObjectBridge>();
        late.LuaObjectID = 9;
        EngineObject.DestroyImmediate(withId);
        EngineObject.DestroyImmediate(late.Node);
        Assert.Equal("Main;SceneObjectNotify,17,Start;SceneObjectNotify,17,Destroy;SceneObjectNotify,9,Destroy", Calls());
    }

    [Fact]
    public void Packets_reach_the_scripts_as_unsigned_command_signed_error_and_raw_body()
    {
        _f.WriteMain("""
            LuaAPI = { Tcp = {} }
            function LuaAPI.Tcp.OnSocket(cmd, err, body) got = { cmd, err, body } end
            function Main() end
            """);
        _f.Start();
        var packet = new InputPacket(65535, new byte[] { 1, 0, 2, 0xFF }) { ErrorCode = -3 };
        _f.Lua.CallFunction("LuaAPI.Tcp.OnSocket", packet);
        Assert.Equal(65535.0, _f.Eval("got[1]"));
        Assert.Equal(-3.0, _f.Eval("got[2]"));
        Assert.Equal(true, _f.Eval("got[3] == '\\1\\0\\2\\255'"));
    }

    [Fact]
    public void Scripts_reach_engine_nodes_and_their_inherited_members()
    {
        _f.WriteMain("function Main() end");
        _f.Start();
        var parent = new Node("parent");
        var child = new Node("child");
        child.SetParent(parent);
        var state = _f.Lua.State!;
        state.SetGlobal("n", parent);
        var results = state.DoString("n:SetActive(false); return n.Name, n.ActiveSelf, n:FindChild('child').Name, n.InstanceId == n.InstanceId");
        Assert.Equal(["parent", false, "child", true], results);
        Assert.False(child.ActiveInHierarchy);
        EngineObject.DestroyImmediate(parent);
        Assert.Equal(true, state.DoString("return n == nil or not Binding.isalive(n)")[0]);
    }

    [Fact]
    public void Scripts_bind_and_unbind_named_ui_events_through_ui_tools()
    {
        _f.WriteMain("function Main() end");
        _f.Start();
        var button = new Node("button");
        var state = _f.Lua.State!;
        state.SetGlobal("b", button);
        var id = Convert.ToInt32(state.DoString("return UITools.AddEvtArg(b, 'sample.click', 'onClick')")[0]);
        Assert.NotEqual(0, id);
        Assert.True(UITools.UIEventHandleMap.ContainsKey(id));
        state.DoString("UITools.DelEvtArg(" + id + ")");
        Assert.False(UITools.UIEventHandleMap.ContainsKey(id));
    }

    [Fact]
    public void Download_results_for_an_undefined_entry_are_dropped()
    {
        _f.WriteMain("function Main() end");
        _f.Start();
        LuaModule.HandleTextDownload("http://127.0.0.1/a.txt", 2, "text");
        Assert.DoesNotContain(_f.Log.Entries, e => e.Type is LogType.Exception or LogType.Error);
    }

    [Theory]
    [InlineData("Assets/Scripts_lua/Main.lua", "Main.lua", "Assets/Scripts_lua/Main.lua")]
    [InlineData("Assets/Scripts_lua/Main.lua", "Main", "Assets/Scripts_lua/Main.lua")]
    [InlineData("Assets/Slots/Main.lua", "Main.lua", "Assets/Slots/Main.lua")]
    [InlineData("Assets/Scripts_lua/game/cards.lua", "game/cards", "Assets/Scripts_lua/game/cards.lua")]
    public void Script_names_resolve_to_the_first_root_that_holds_them(string present, string name, string expected)
    {
        _f.WriteScript(present, "return 1");
        _f.StartContent();
        var patterns = new[] { "Assets/Scripts_lua/?.lua", "Assets/Binding/?.lua", "Assets/Slots/?.lua", "Assets/SaBong/Scripts_lua/?.lua" };
        Assert.Equal(expected, ScriptFiles.FindFile(patterns, name));
    }

    [Fact]
    public void A_missing_script_logs_every_candidate_and_reports_the_miss()
    {
        CrashReportClient.ClearReports();
        var patterns = new[] { "Assets/Scripts_lua/?.lua", "Assets/Binding/?.lua", "Assets/Slots/?.lua", "Assets/SaBong/Scripts_lua/?.lua" };
        Assert.Null(ScriptFiles.FindFile(patterns, "Main.lua"));
        const string text = "Lua Miss!Main>>|Assets/Scripts_lua/Main.lua|Assets/Binding/Main.lua|Assets/Slots/Main.lua|Assets/SaBong/Scripts_lua/Main.lua";
        Assert.True(_f.Log.Contains(LogType.Error, text));
        Assert.Contains(CrashReportClient.Reports, r => r.Name == "Lua Miss!" && r.Message == text && r.StackTrace.Length == 0);
        Assert.Equal(string.Empty, ScriptFiles.FindFile(patterns, string.Empty));
    }

    sealed class CountingModule : IGameModule
    {
        public int Updates;

        public string Name => "Counting";

        public bool Initialize(IGameModuleManager owner) => true;

        public void OnRelease()
        {
        }

        public void OnUpdate(float deltaTime, float unscaledTime) => Updates++;
    }
}
