using System.Collections;
using Platform.Engine;
using Platform.Rendering;

namespace Platform.Tests.Engine;

/// <summary>Callbacks the engine makes into other code cost a log line when they throw, never the frame or the app.</summary>
public sealed class EngineCallbackGuardTests : IDisposable
{
    readonly bool _logWas = EngineLog.Enabled;
    readonly bool _consoleWas = EngineLog.WriteToConsole;
    readonly LogCapture _log;

    public EngineCallbackGuardTests()
    {
        EngineLog.Enabled = true;
        EngineLog.WriteToConsole = false;
        _log = EngineLog.Capture();
    }

    public void Dispose()
    {
        _log.Dispose();
        EngineLog.WriteToConsole = _consoleWas;
        EngineLog.Enabled = _logWas;
    }

    [Fact]
    public void A_throwing_log_sink_or_handler_neither_stops_a_frame_nor_leaves_the_hooks_walking()
    {
        Action<LogEntry> sink = _ => throw new InvalidOperationException("sink broke");
        Action<string, string, LogType> handler = (_, _, _) => throw new InvalidOperationException("handler broke");
        EngineLog.AddSink(sink);
        EngineLog.MessageReceived += handler;
        try
        {
            var host = EngineHost.CreateHeadless();
            var failing = new Node("failing").AddComponent<FailingUpdate>();
            host.Step(0.02);
            host.Step(0.02);
            Assert.Equal(2, failing.Calls);

            // The next world's behaviours must get their first frame's update.
            var next = EngineHost.CreateHeadless();
            var probe = new Node("probe").AddComponent<Probe>();
            next.Step(0.02);
            Assert.Contains("p.Update", probe.Journal);
        }
        finally
        {
            EngineLog.MessageReceived -= handler;
            EngineLog.RemoveSink(sink);
        }
        Assert.True(_log.Contains(LogType.Exception, "update broke"));
    }

    [Fact]
    public void A_wait_that_throws_when_asked_if_it_is_done_ends_its_own_routine_only()
    {
        var host = EngineHost.CreateHeadless();
        var runner = new Node("runner").AddComponent<Probe>();
        host.Step(0.02);
        var broken = runner.StartRoutine(WaitOn(new BrokenWait()));
        int ticks = 0;
        var healthy = runner.StartRoutine(Count(() => ticks++));
        host.Step(0.02, 3);
        Assert.True(broken.IsDone);
        Assert.False(healthy.IsDone);
        Assert.Equal(3, ticks);
        Assert.True(_log.Contains(LogType.Exception, "cannot tell"));
    }

    [Fact]
    public void A_throwing_scene_loaded_handler_does_not_keep_the_scene_from_the_next_one()
    {
        var host = EngineHost.CreateHeadless();
        SceneManager.Register("guarded", _ => { });
        Action<Scene> failing = _ => throw new InvalidOperationException("loaded broke");
        string? seen = null;
        Action<Scene> recording = s => seen = s.Name;
        SceneManager.SceneLoaded += failing;
        SceneManager.SceneLoaded += recording;
        try
        {
            SceneManager.LoadScene("guarded");
            host.Step(0.02);
        }
        finally
        {
            SceneManager.SceneLoaded -= recording;
            SceneManager.SceneLoaded -= failing;
        }
        Assert.Equal("guarded", seen);
        Assert.True(_log.Contains(LogType.Exception, "loaded broke"));
    }

    [Fact]
    public void A_throwing_resize_handler_costs_a_log_line_and_the_loop_runs_on()
    {
        var host = EngineHost.CreateHeadless();
        var window = new HeadlessWindow();
        var loop = new FrameLoop(host, window) { MaxFrames = 3 };
        Action<int, int> failing = (_, _) => throw new InvalidOperationException("resize broke");
        loop.Resized += failing;
        window.Resize(640, 480);
        try
        {
            Assert.Equal(0, loop.Run());
        }
        finally
        {
            loop.Resized -= failing;
        }
        Assert.Equal(3, loop.FramesRun);
        Assert.True(_log.Contains(LogType.Exception, "resize broke"));
    }

    static IEnumerator WaitOn(IWaitable wait)
    {
        yield return wait;
    }

    static IEnumerator Count(Action tick)
    {
        while (true)
        {
            yield return null;
            tick();
        }
    }

    sealed class BrokenWait : IWaitable
    {
        public bool IsDone => throw new InvalidOperationException("cannot tell");
    }

    sealed class FailingUpdate : Behaviour
    {
        public int Calls;

        protected override void Update()
        {
            Calls++;
            throw new InvalidOperationException("update broke");
        }
    }
}
