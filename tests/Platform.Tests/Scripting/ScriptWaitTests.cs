using Platform.Engine;
using Platform.Scripting;
using Platform.Tests.Scripting.Fixtures;

namespace Platform.Tests.Scripting;

/// <summary>Coroutine waits resumed by routines on a host behaviour, driven frame by frame on a fake clock.</summary>
public sealed class ScriptWaitTests : IDisposable
{
    readonly EngineHost _engine = EngineHost.CreateHeadless();
    readonly Ticker _runner;
    readonly LuaState _lua = new();

    public ScriptWaitTests()
    {
        _runner = new Node("runner").AddComponent<Ticker>();
        _engine.Step(0);
        _lua.RegisterWaits(_runner);
        _lua.DoString("log = {}; function note(s) log[#log + 1] = s end");
    }

    public void Dispose() => _lua.Dispose();

    object?[] Log() => ((LuaTable)_lua.GetGlobal("log")!).ToArray();

    [Fact]
    public void A_one_second_wait_resumes_after_exactly_one_second_of_fake_clock_time()
    {
        _lua.DoString("coroutine.start(function(a, b) note('begin ' .. a .. b); coroutine.wait(1); note('after') end, 'x', 'y')");
        Assert.Equal(new object?[] { "begin xy" }, Log());
        _engine.Step(0.5);
        _engine.Step(0.49);
        Assert.Equal(new object?[] { "begin xy" }, Log());
        _engine.Step(0.01);
        Assert.Equal(new object?[] { "begin xy", "after" }, Log());
    }

    [Fact]
    public void Waits_use_scaled_time()
    {
        Time.TimeScale = 0.5f;
        try
        {
            _lua.DoString("coroutine.start(function() coroutine.wait(1); note('after') end)");
            _engine.Step(1.5);
            Assert.Empty(Log());
            _engine.Step(0.5);
            Assert.Equal(new object?[] { "after" }, Log());
        }
        finally
        {
            Time.TimeScale = 1;
        }
    }

    [Fact]
    public void Frame_waits_resume_after_that_many_frames()
    {
        _lua.DoString("coroutine.start(function() coroutine.step(); note('one'); coroutine.step(3); note('four') end)");
        _engine.Step(0.01);
        Assert.Equal(new object?[] { "one" }, Log());
        _engine.Step(0.01, 2);
        Assert.Equal(new object?[] { "one" }, Log());
        _engine.Step(0.01);
        Assert.Equal(new object?[] { "one", "four" }, Log());
    }

    [Fact]
    public void End_of_frame_and_fixed_step_waits_resume_at_their_points_of_the_frame()
    {
        _lua.DoString("coroutine.start(function() coroutine.waitforendofframe(); note('end of frame'); coroutine.waitforfixedupdate(); note('fixed') end)");
        Assert.Empty(Log());
        _engine.Step(Time.FixedDeltaTime / 2);
        Assert.Equal(new object?[] { "end of frame" }, Log());
        _engine.Step(Time.FixedDeltaTime);
        Assert.Equal(new object?[] { "end of frame", "fixed" }, Log());
    }

    [Fact]
    public void Stopping_all_routines_of_the_runner_stops_a_waiting_script_coroutine()
    {
        _lua.DoString("coroutine.start(function() coroutine.wait(1); note('never') end)");
        _runner.StopAllRoutines();
        _engine.Step(2);
        Assert.Empty(Log());
        _lua.DoString("coroutine.start(function() coroutine.wait(1); note('second runs') end)");
        _engine.Step(1);
        Assert.Equal(new object?[] { "second runs" }, Log());
    }

    [Fact]
    public void Coroutine_stop_stops_one_coroutine_and_leaves_the_others()
    {
        _lua.DoString("""
            local a = coroutine.start(function() coroutine.wait(1); note('a') end)
            coroutine.start(function() coroutine.wait(1); note('b') end)
            coroutine.stop(a)
            """);
        _engine.Step(1);
        Assert.Equal(new object?[] { "b" }, Log());
    }

    [Fact]
    public void A_coroutine_the_script_resumes_itself_is_taken_over_by_its_first_wait()
    {
        _lua.DoString("""
            local co = coroutine.create(function() note('in'); coroutine.wait(1); note('resumed by host') end)
            coroutine.resume(co)
            note('back in script')
            """);
        _engine.Step(1);
        Assert.Equal(new object?[] { "in", "back in script", "resumed by host" }, Log());
    }

    [Fact]
    public void An_error_inside_a_waiting_coroutine_is_logged_and_ends_only_that_coroutine()
    {
        using var capture = EngineLog.Capture();
        _lua.DoString("""
            coroutine.start(function() coroutine.wait(1); error('broken after wait') end)
            coroutine.start(function() coroutine.wait(1); note('fine') end)
            """, "@waits.lua");
        _engine.Step(1);
        Assert.Equal(new object?[] { "fine" }, Log());
        var entry = Assert.Single(capture.Entries, e => e.Type == LogType.Error);
        Assert.Contains("waits.lua:1: broken after wait", entry.Condition);
        Assert.StartsWith("stack traceback:", entry.StackTrace);
    }

    [Theory]
    [InlineData("coroutine.wait(1)", "waits can only be used inside a coroutine")]
    [InlineData("coroutine.start(5)", "function expected")]
    public void Misused_waits_are_script_errors(string source, string message)
    {
        var error = (string)_lua.DoString($"local ok, e = pcall(function() {source} end); return e")[0]!;
        Assert.Contains(message, error);
    }

    [Fact]
    public void A_disabled_runner_refuses_new_coroutines()
    {
        _runner.Enabled = false;
        var error = (string)_lua.DoString("local ok, e = pcall(coroutine.start, function() end); return e")[0]!;
        Assert.Contains("the script wait runner is not active", error);
    }
}
