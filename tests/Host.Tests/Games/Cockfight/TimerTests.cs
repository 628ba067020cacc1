/*
 * Checks delayed callbacks that belong to an owner component and are run by one shared Timer node.
 * The tests set timers through the owner's extension methods and step a headless host, 0.1 s a
 * frame by default, to let them come due. Time scale, kills, scene loads and loss of the runner
 * are each varied in turn.
 */
using Platform.Engine;
using SaBong.Scripts;
using Timer = SaBong.Scripts.Timer;

namespace Host.Tests.Games.Cockfight;

/// <summary>Delayed callbacks on the scaled clock, per owner, and a runner that outlives scene loads.</summary>
public sealed class TimerTests : IDisposable
{
    readonly EngineHost _host = EngineHost.CreateHeadless();

    /// <summary>
    /// The time scale is static, so a value left at 0.1 would slow the tests that run after this
    /// one.
    /// </summary>
    public void Dispose() => Time.TimeScale = 1;

    sealed class Owner : Behaviour
    {
    }

    static Owner NewOwner() => new Node("owner").AddComponent<Owner>();

    void Frames(int count, double seconds = 0.1) => _host.Step(seconds, count);

    [Fact]
    public void A_callback_of_two_tenths_at_a_time_scale_of_one_tenth_runs_after_two_real_seconds()
    {
        var owner = NewOwner();
        int calls = 0;
        Time.TimeScale = 0.1f;

        owner.SetTimer(0.2f, () => calls++);
        // 19 frames of 0.1 s at scale 0.1 make 0.19 scaled seconds, just short of 0.2; the
        // twentieth frame reaches it.
        Frames(19);
        Assert.Equal(0, calls);
        Frames(1);

        Assert.Equal(1, calls);
        Frames(30);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Killing_an_owners_timers_cancels_its_pending_callbacks_and_leaves_other_owners_alone()
    {
        var owner = NewOwner();
        var other = NewOwner();
        var calls = new List<string>();
        owner.SetTimer(0.5f, () => calls.Add("owner"));
        other.SetTimer(0.5f, () => calls.Add("other"));

        owner.KiilAllTimer();
        // An owner that never set a timer may be killed too; this must not throw or touch the
        // others.
        NewOwner().KiilAllTimer();
        Frames(10);

        Assert.Equal(["other"], calls);
        Assert.False(TimerExtensions.Routines.ContainsKey(owner));
        // The other owner keeps its entry even though its callback has already run; only a kill is
        // seen to remove one.
        Assert.True(TimerExtensions.Routines.ContainsKey(other));
    }

    [Fact]
    public void The_runner_survives_a_scene_load_and_a_destroyed_runner_is_replaced_on_next_use()
    {
        SceneManager.Register("Next", _ => new Node("next-root"));
        var owner = NewOwner();
        // The owner has to outlive the load as well, so that the test turns on the runner's
        // survival alone.
        owner.Node.MarkKeepAcrossLoads();
        int calls = 0;
        owner.SetTimer(0.3f, () => calls++);
        var runner = Timer.Instance!;

        SceneManager.LoadScene("Next");
        Frames(5);
        Assert.Equal(1, calls);
        Assert.True(runner.IsAlive);
        Assert.Equal("Timer", runner.Node.Name);

        EngineObject.DestroyImmediate(runner.Node);
        owner.SetTimer(0.1f, () => calls++);
        Frames(3);

        Assert.Equal(2, calls);
        Assert.NotSame(runner, Timer.Instance);
    }
}
