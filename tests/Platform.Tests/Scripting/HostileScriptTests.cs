using Platform.Engine;
using Platform.Scripting;
using Platform.Tests.Scripting.Fixtures;

namespace Platform.Tests.Scripting;

/// <summary>
/// Scripts written to take the host down, each run in the real VM: every one must end in a logged
/// error (or warning) while the host, the engine and the VM run on.
/// </summary>
public sealed class HostileScriptTests : IDisposable
{
    // Finalisers that raise (while armed), left for the collector, and a collector that steps at
    // every chance, so the finalisers run inside whatever allocates next.
    const string Prelude = """
        taken = 0
        armed = true
        function Take(s) taken = taken + 1 end
        function litter(n)
          for i = 1, n do
            local u = newproxy(true)
            getmetatable(u).__gc = function() if armed then error("finaliser " .. i .. " says no") end end
          end
          collectgarbage("setpause", 1)
          collectgarbage("setstepmul", 1000)
        end
        log = {}
        function note(s) log[#log + 1] = s end
        """;

    const string FinaliserError = LuaState.FinaliserErrorPrefix;

    static readonly Dictionary<string, (Action<HostileScriptTests> Run, LogType Type, string Expected)> s_cases = new()
    {
        ["finalisers during a full collection the host asks for"] = (t =>
        {
            t._lua.DoString("litter(50)");
            t._lua.FullGC();
        }, LogType.Error, FinaliserError),
        ["finalisers during a collection a script asks the host for, inside its own pcall"] = (t =>
        {
            t._lua.DoString("litter(50); assert(pcall(Janitor.Collect)); collected = true");
            Assert.Equal(true, t._lua.GetGlobal("collected"));
        }, LogType.Error, FinaliserError),
        ["finalisers during the host's string arguments to a script function"] = (t =>
        {
            t._lua.DoString("litter(50)");
            for (int i = 0; i < 20_000; i++)
            {
                t._lua.Call("Take", "argument " + i);
            }
            Assert.Equal(20_000.0, t._lua.GetGlobal("taken"));
        }, LogType.Error, FinaliserError),
        ["finalisers during a generated wrapper's string results"] = (t =>
        {
            t._lua.DoString("litter(50); for i = 1, 20000 do local s = g:Kind(i) end");
        }, LogType.Error, FinaliserError),
        ["finalisers during new host handles"] = (t =>
        {
            t._lua.DoString("litter(50); for i = 1, 20000 do local p = Point2.New(i, i) end");
        }, LogType.Error, FinaliserError),
        ["finalisers during host-built tables"] = (t =>
        {
            t._lua.DoString("litter(50); for i = 1, 5000 do local parts = g:Split('a,b,c') end");
        }, LogType.Error, FinaliserError),
        ["host and script calls nested through coroutines past the stack"] = (t =>
        {
            t._lua.DoString("""
                local function level(n)
                  if n == 0 then return 0 end
                  return g:CallBack(function() return coroutine.wrap(function() return level(n - 1) end)() end, 0)
                end
                level(16000)
                """);
        }, LogType.Exception, LuaState.TooManyNestedCalls),
        ["a table error object crossing a host frame"] = (t =>
        {
            t._lua.DoString("""
                local err = setmetatable({ code = 7 }, { __tostring = function(e) return "custom error " .. e.code end })
                local ok, e = pcall(function() return g:CallBack(function() error(err) end, 0) end)
                assert(not ok and rawequal(e, err) and e.code == 7)
                g:CallBack(function() error(err) end, 0)
                """);
        }, LogType.Exception, "custom error 7"),
        ["a wait of NaN seconds"] = (t =>
        {
            t._lua.DoString("coroutine.start(function() coroutine.wait(0/0); note('after nan') end)");
            t._engine.Step(0.02);
            Assert.Equal(new object?[] { "after nan" }, ((LuaTable)t._lua.GetGlobal("log")!).ToArray());
        }, LogType.Warning, "coroutine.wait(nan)"),
        ["a wait of negative seconds"] = (t =>
        {
            t._lua.DoString("coroutine.start(function() coroutine.wait(-5); note('after negative') end)");
            t._engine.Step(0.02);
            Assert.Equal(new object?[] { "after negative" }, ((LuaTable)t._lua.GetGlobal("log")!).ToArray());
        }, LogType.Warning, "coroutine.wait(-5)"),
    };

    readonly EngineHost _engine = EngineHost.CreateHeadless();
    readonly LuaState _lua = new(new LuaStateOptions { RegisterAllClasses = true });
    readonly bool _logWas = EngineLog.Enabled;
    readonly LogCapture _log;

    public HostileScriptTests()
    {
        EngineLog.Enabled = true;
        _log = EngineLog.Capture();
        var runner = new Node("runner").AddComponent<Ticker>();
        _engine.Step(0);
        _lua.RegisterWaits(runner);
        _lua.SetGlobal("g", new Gadget());
        Janitor.Vm = _lua;
        _lua.DoString(Prelude);
    }

    public void Dispose()
    {
        Janitor.Vm = null;
        _lua.Dispose();
        _log.Dispose();
        EngineLog.Enabled = _logWas;
    }

    public static TheoryData<string> Cases => new(s_cases.Keys);

    [Fact]
    public void Closing_a_vm_whose_finalisers_raise_runs_them_all_and_returns()
    {
        var vm = new LuaState(new LuaStateOptions { RegisterAllClasses = true });
        Janitor.Tally = 0;
        vm.DoString("for i = 1, 20 do local u = newproxy(true); getmetatable(u).__gc = function() Janitor.Tally = Janitor.Tally + 1; error('no ' .. i) end; _G['keep' .. i] = u end");
        vm.Dispose();
        Assert.Equal(20, Janitor.Tally);
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_hostile_script_ends_in_a_logged_error_and_the_host_runs_on(string name)
    {
        var (run, type, expected) = s_cases[name];
        try
        {
            run(this);
        }
        catch (LuaScriptException e)
        {
            // As the engine does with an exception out of a hook.
            EngineLog.Exception(e);
        }

        Assert.True(_log.Contains(type, expected), $"no {type} line with '{expected}' in: " + string.Join(" | ", _log.Entries.Select(e => e.Condition)));
        Assert.Equal(0, _lua.Top);
        // Finalisers still waiting would now fail the script's own code, as Lua has it; disarm them.
        _lua.SetGlobal("armed", false);
        _engine.Step(0.02);
        _engine.Step(0.02);
        Assert.Equal(3.0, _lua.DoString("return g:Add(1, 2)")[0]);
        _lua.DoString("collectgarbage('setpause', 200); collectgarbage('setstepmul', 200)");
        _lua.FullGC();
        Assert.Equal("still here", _lua.DoString("return 'still ' .. 'here'")[0]);
    }
}
