using System.Collections;
using Platform.Engine;

namespace Platform.Tests.Engine;

public sealed class RoutineTests
{
    sealed class Runner : Behaviour
    {
        protected override void FixedUpdate()
        {
        }
    }

    static (EngineHost Host, Runner Runner) Setup()
    {
        var host = EngineHost.CreateHeadless();
        var runner = new Node("runner").AddComponent<Runner>();
        host.Step(0);
        return (host, runner);
    }

    static IEnumerator Record(List<string> log, object? wait, string name)
    {
        log.Add(name + ".begin@" + Time.FrameCount);
        yield return wait;
        log.Add(name + ".end@" + Time.FrameCount);
    }

    [Fact]
    public void First_step_runs_inside_start_and_a_null_wait_resumes_next_frame()
    {
        var (host, runner) = Setup();
        var log = new List<string>();
        runner.StartRoutine(Record(log, null, "r"));
        Assert.Equal(["r.begin@1"], log);
        host.Step(0.01);
        Assert.Equal(["r.begin@1", "r.end@2"], log);
    }

    [Fact]
    public void Seconds_wait_resumes_after_exactly_that_much_scaled_time()
    {
        var (host, runner) = Setup();
        var log = new List<string>();
        var r = runner.StartRoutine(Record(log, new WaitForSeconds(1), "r"));
        host.Step(1.0 / 30, 29);
        Assert.False(r.IsDone);
        host.Step(1.0 / 30);
        Assert.True(r.IsDone);
        Assert.Equal("r.end@31", log[^1]);
    }

    [Fact]
    public void Seconds_wait_uses_scaled_time_and_realtime_wait_does_not()
    {
        var (host, runner) = Setup();
        Time.TimeScale = 0.5f;
        var scaled = runner.StartRoutine(Record(new List<string>(), new WaitForSeconds(1), "s"));
        var real = runner.StartRoutine(Record(new List<string>(), new WaitForSecondsRealtime(1), "r"));
        host.Step(1);
        Assert.True(real.IsDone);
        Assert.False(scaled.IsDone);
        host.Step(1);
        Assert.True(scaled.IsDone);
    }

    [Fact]
    public void End_of_frame_wait_resumes_after_late_hooks_of_the_same_frame()
    {
        var (host, runner) = Setup();
        var log = new List<string>();
        var late = new Node().AddComponent<LateLogger>();
        late.Log = log;
        host.Step(0.01);
        log.Clear();
        runner.StartRoutine(Record(log, WaitForEndOfFrame.Instance, "r"));
        host.Step(0.01);
        Assert.Equal(["r.begin@2", "late@3", "r.end@3"], log);
    }

    [Fact]
    public void Fixed_wait_resumes_after_the_next_fixed_step()
    {
        var (host, runner) = Setup();
        var log = new List<string>();
        runner.StartRoutine(Record(log, WaitForFixedUpdate.Instance, "r"));
        host.Step(0.01); // owes no step yet
        Assert.Single(log);
        host.Step(0.01);
        Assert.Equal("r.end@3", log[^1]);
    }

    [Fact]
    public void A_routine_can_wait_on_another_routine_and_on_an_operation()
    {
        var (host, runner) = Setup();
        var log = new List<string>();
        var inner = runner.StartRoutine(Record(log, new WaitForSeconds(0.5), "inner"));
        var outer = runner.StartRoutine(Record(log, inner, "outer"));
        var op = new Operation();
        var onOp = runner.StartRoutine(Record(log, op, "op"));
        host.Step(0.5);
        Assert.True(inner.IsDone);
        host.Step(0.01);
        Assert.True(outer.IsDone);
        Assert.False(onOp.IsDone);
        op.IsDone = true;
        host.Step(0.01);
        Assert.True(onOp.IsDone);
    }

    [Fact]
    public void Nested_enumerator_runs_as_a_child_routine()
    {
        var (host, runner) = Setup();
        var log = new List<string>();
        IEnumerator Outer()
        {
            yield return Record(log, null, "child");
            log.Add("outer.after");
        }
        runner.StartRoutine(Outer());
        host.Step(0.01, 3);
        Assert.Equal(["child.begin@1", "child.end@2", "outer.after"], log);
    }

    [Fact]
    public void Error_ends_only_that_routine_and_is_logged()
    {
        var (host, runner) = Setup();
        using var capture = EngineLog.Capture();
        IEnumerator Bad()
        {
            yield return null;
            throw new InvalidOperationException("routine failed");
        }
        var bad = runner.StartRoutine(Bad());
        var good = runner.StartRoutine(Record(new List<string>(), new WaitForSeconds(0.05), "g"));
        host.Step(0.1);
        Assert.True(bad.IsDone);
        Assert.True(good.IsDone);
        Assert.True(capture.Contains(LogType.Exception, "routine failed"));
    }

    [Theory]
    [InlineData("stop")]
    [InlineData("disable")]
    [InlineData("deactivate")]
    [InlineData("destroy")]
    public void Routines_end_when_stopped_or_their_behaviour_stops_running(string how)
    {
        var (host, runner) = Setup();
        var log = new List<string>();
        var r = runner.StartRoutine(Record(log, new WaitForSeconds(1), "r"));
        switch (how)
        {
            case "stop": runner.StopAllRoutines(); break;
            case "disable": runner.Enabled = false; break;
            case "deactivate": runner.Node.SetActive(false); break;
            case "destroy": EngineObject.Destroy(runner.Node); break;
        }
        if (how is "disable" or "deactivate")
        {
            runner.Enabled = true;
            runner.Node.SetActive(true);
        }
        host.Step(2);
        Assert.True(r.IsDone);
        Assert.True(r.WasStopped);
        Assert.Single(log);
    }

    [Fact]
    public void A_disabled_behaviour_cannot_start_a_routine()
    {
        var (_, runner) = Setup();
        runner.Enabled = false;
        using var capture = EngineLog.Capture();
        var ran = false;
        IEnumerator Body()
        {
            ran = true;
            yield break;
        }
        var r = runner.StartRoutine(Body());
        Assert.True(r.IsDone);
        Assert.False(ran);
        Assert.True(capture.Contains(LogType.Warning, "Routine not started"));
    }

    sealed class Operation : IWaitable
    {
        public bool IsDone { get; set; }
    }

    sealed class LateLogger : Behaviour
    {
        public List<string> Log = new();

        protected override void LateUpdate() => Log.Add("late@" + Time.FrameCount);
    }
}
