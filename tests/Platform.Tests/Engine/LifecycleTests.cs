using Platform.Engine;

namespace Platform.Tests.Engine;

public sealed class LifecycleTests
{
    [Fact]
    public void Hooks_run_in_engine_order_with_start_before_first_update_and_destroy_at_frame_end()
    {
        var host = EngineHost.CreateHeadless();
        var node = new Node("n");
        var p = node.AddComponent<Probe>();
        Assert.Equal(["p.Awake", "p.OnEnable"], p.Journal);

        // Short frames owe no fixed step, so only the per-frame hooks show.
        host.Step(0.005);
        Assert.Equal(["p.Awake", "p.OnEnable", "p.Start", "p.Update", "p.LateUpdate"], p.Journal);

        p.Journal.Clear();
        var killer = node.AddComponent<DestroyInUpdate>();
        killer.Target = node;
        host.Step(0.005);
        // The destroy asked for in the update still lets this frame's late hook run.
        Assert.Equal(["p.Update", "p.LateUpdate", "p.OnDisable", "p.OnDestroy"], p.Journal);
        Assert.False(node.IsAlive);
        Assert.True(node == null);
        Assert.True(EngineObject.IsNone(p));
    }

    [Fact]
    public void Component_added_to_inactive_node_is_created_when_node_first_becomes_active()
    {
        var host = EngineHost.CreateHeadless();
        var parent = new Node("parent");
        parent.SetActive(false);
        var child = new Node("child");
        child.SetParent(parent);
        var p = child.AddComponent<Probe>();
        host.Step(0.01);
        Assert.Empty(p.Journal);

        parent.SetActive(true);
        Assert.Equal(["p.Awake", "p.OnEnable"], p.Journal);
        parent.SetActive(false);
        Assert.Equal("p.OnDisable", p.Journal[^1]);
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);
    }

    [Fact]
    public void Disabled_behaviour_gets_no_update_and_starts_when_enabled()
    {
        var host = EngineHost.CreateHeadless();
        var p = new Node().AddComponent<Probe>();
        p.Enabled = false;
        host.Step(0.01);
        Assert.DoesNotContain("p.Start", p.Journal);
        Assert.DoesNotContain("p.Update", p.Journal);

        p.Enabled = true;
        host.Step(0.01);
        Assert.Contains("p.Start", p.Journal);
        Assert.Equal(1, p.Journal.Count(e => e == "p.Update"));
    }

    [Fact]
    public void Destroy_hooks_still_reach_the_other_components_of_the_node()
    {
        EngineHost.CreateHeadless();
        var node = new Node();
        var probe = node.AddComponent<Probe>();
        var seer = node.AddComponent<SeesSibling>();
        EngineObject.DestroyImmediate(node);
        Assert.Same(probe, seer.SeenAtDestroy);
        Assert.False(probe.IsAlive);
    }

    [Fact]
    public void Exception_in_a_hook_is_logged_and_the_frame_goes_on()
    {
        var host = EngineHost.CreateHeadless();
        using var log = EngineLog.Capture();
        new Node("bad").AddComponent<Throws>();
        var p = new Node("good").AddComponent<Probe>();
        host.Step(0.01);
        Assert.Contains("p.Update", p.Journal);
        Assert.Contains("p.LateUpdate", p.Journal);
        Assert.True(log.Contains(LogType.Exception, "boom"));
    }

    [Fact]
    public void Update_order_follows_execution_order_then_enable_order()
    {
        var host = EngineHost.CreateHeadless();
        var journal = new List<string>();
        var a = new Node().AddComponent<Probe>();
        a.Tag = "a";
        a.Journal = journal;
        var first = new Node().AddComponent<EarlyProbe>();
        first.Tag = "first";
        first.Journal = journal;
        var b = new Node().AddComponent<Probe>();
        b.Tag = "b";
        b.Journal = journal;
        journal.Clear();
        host.Step(0.01);
        var updates = journal.Where(e => e.EndsWith(".Update", StringComparison.Ordinal)).ToArray();
        Assert.Equal(["first.Update", "a.Update", "b.Update"], updates);
    }

    [Fact]
    public void Pause_and_quit_reach_running_behaviours_and_quit_destroys_everything()
    {
        var host = EngineHost.CreateHeadless();
        var kept = new Node("kept");
        kept.MarkKeepAcrossLoads();
        var p = kept.AddComponent<Probe>();
        host.Step(0.01);
        host.SetPaused(true);
        host.SetPaused(true);
        host.SetPaused(false);
        host.Shutdown();
        Assert.Equal(["p.Pause.True", "p.Pause.False", "p.Quit"], p.Journal.Where(e => e.Contains("Pause") || e.Contains("Quit")));
        Assert.Equal("p.OnDestroy", p.Journal[^1]);
        Assert.False(kept.IsAlive);
    }

    [Fact]
    public void Instance_ids_are_unique_nonzero_and_stable()
    {
        EngineHost.CreateHeadless();
        var a = new Node();
        var b = new Node();
        int id = a.InstanceId;
        a.Name = "renamed";
        Assert.NotEqual(0, id);
        Assert.NotEqual(a.InstanceId, b.InstanceId);
        Assert.Equal(id, a.InstanceId);
    }

    [ExecutionOrder(-100)]
    sealed class EarlyProbe : Probe
    {
    }

    sealed class DestroyInUpdate : Behaviour
    {
        public Node? Target;

        protected override void Update() => EngineObject.Destroy(Target);
    }

    sealed class SeesSibling : Behaviour
    {
        public Probe? SeenAtDestroy;

        protected override void OnDestroy() => SeenAtDestroy = Node.GetComponent<Probe>();
    }

    sealed class Throws : Behaviour
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }
}
