using System.Collections;
using Platform.Engine;

namespace Platform.Tests.Engine;

public sealed class SceneLoadTests
{
    readonly EngineHost _host;
    readonly List<string> _steps = new();

    public SceneLoadTests()
    {
        EngineLog.Enabled = true;
        _host = EngineHost.CreateHeadless();
    }

    /// <summary>Three frames of work, reporting a third of the way each time.</summary>
    IEnumerator ThreeSteps()
    {
        for (int i = 1; i <= 3; i++)
        {
            _steps.Add("step " + i);
            yield return i / 3f;
        }
    }

    void RegisterGame() => SceneManager.Register("Game", _ => new Node("game-root"), ThreeSteps);

    [Fact]
    public void A_load_prepares_over_frames_waits_at_ninety_percent_while_held_and_switches_at_the_end_of_the_allowed_frame()
    {
        RegisterGame();
        var old = new Node("splash");
        var load = SceneManager.LoadSceneAsync("Game")!;
        load.allowSceneActivation = false;
        var seen = new List<float>();
        for (int i = 0; i < 6; i++)
        {
            _host.Step(0.1);
            seen.Add(load.progress);
        }

        Assert.Equal([0.3f, 0.6f, 0.9f, 0.9f, 0.9f, 0.9f], seen.Select(p => MathF.Round(p, 3)));
        Assert.Equal(["step 1", "step 2", "step 3"], _steps);
        Assert.False(load.isDone);
        Assert.True(old.IsAlive);

        load.allowSceneActivation = true;
        _host.Step(0.1);

        Assert.True(load.isDone);
        Assert.Equal(1f, load.progress);
        Assert.False(old.IsAlive);
        Assert.Equal("Game", SceneManager.ActiveScene.Name);
        Assert.NotNull(Node.Find("game-root"));
    }

    [Fact]
    public void A_scene_without_a_preparation_is_ready_at_the_first_frame_end_and_switches_then_when_allowed()
    {
        SceneManager.Register("Game", _ => new Node("game-root"));
        var load = SceneManager.LoadSceneAsync("Game")!;

        Assert.Equal(0f, load.progress);
        _host.Step(0.1);

        Assert.True(load.isDone);
        Assert.NotNull(Node.Find("game-root"));
    }

    [Fact]
    public void A_routine_can_wait_on_the_load()
    {
        RegisterGame();
        var waiter = new Node("waiter").AddComponent<Probe>();
        waiter.Node.MarkKeepAcrossLoads();
        bool resumed = false;
        var load = SceneManager.LoadSceneAsync("Game")!;
        waiter.StartRoutine(Wait(load, () => resumed = true));

        _host.Step(0.1, 4);
        Assert.False(resumed);
        _host.Step(0.1);

        Assert.True(resumed);

        static IEnumerator Wait(SceneLoadOperation load, Action done)
        {
            yield return load;
            done();
        }
    }

    [Fact]
    public void A_failing_preparation_is_logged_and_the_scene_still_loads()
    {
        using var log = EngineLog.Capture();
        SceneManager.Register("Game", _ => new Node("game-root"), Broken);

        var load = SceneManager.LoadSceneAsync("Game")!;
        _host.Step(0.1, 2);

        Assert.True(load.isDone);
        Assert.True(log.Contains(LogType.Exception, "half-way"));

        static IEnumerator Broken()
        {
            yield return null;
            throw new InvalidOperationException("half-way");
        }
    }

    [Fact]
    public void An_unknown_scene_gives_no_load_and_says_so()
    {
        using var log = EngineLog.Capture();

        Assert.Null(SceneManager.LoadSceneAsync("Nowhere"));
        Assert.True(log.Contains(LogType.Error, "'Nowhere'"));
    }
}
