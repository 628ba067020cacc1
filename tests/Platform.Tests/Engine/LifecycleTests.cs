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
    public void A_timed_destroy_waits_for_that_much_scaled_time_and_ends_with_its_frame()
    {
        var host = EngineHost.CreateHeadless();
        var node = new Node("effect");
        var gone = new Node("gone");
        Time.TimeScale = 2;
        try
        {
            EngineObject.Destroy(node, 1f);
            EngineObject.Destroy(gone, 1f);
            EngineObject.DestroyImmediate(gone);

            host.Step(0.49);
            Assert.True(node.IsAlive);
            host.Step(0.02);
            Assert.False(node.IsAlive);
        }
        finally
        {
            Time.TimeScale = 1;
        }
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

    public enum DestroyTarget
    {
        OwnNode,
        OwnComponent,
        Root,
    }

    // Outside a frame a destroy runs at once, so each of these re-enters the destroy under way.
    [Theory]
    [InlineData(DestroyTarget.OwnNode, false)]
    [InlineData(DestroyTarget.OwnNode, true)]
    [InlineData(DestroyTarget.OwnComponent, false)]
    [InlineData(DestroyTarget.Root, false)]
    [InlineData(DestroyTarget.Root, true)]
    public void A_destroy_hook_that_destroys_what_is_being_destroyed_runs_once(DestroyTarget target, bool deferred)
    {
        EngineHost.CreateHeadless();
        var root = new Node("root");
        var rootProbe = root.AddComponent<Probe>();
        var middle = new Node("middle");
        middle.SetParent(root);
        var leaf = new Node("leaf");
        leaf.SetParent(middle);
        var hook = leaf.AddComponent<DestroysOnDestroy>();
        var sibling = leaf.AddComponent<Probe>();
        hook.Deferred = deferred;
        hook.Target = target switch
        {
            DestroyTarget.OwnNode => leaf,
            DestroyTarget.OwnComponent => hook,
            _ => root,
        };

        EngineObject.DestroyImmediate(leaf);

        Assert.Equal(1, hook.Calls);
        Assert.Equal(1, sibling.Journal.Count(e => e == "p.OnDestroy"));
        Assert.Equal(1, sibling.Journal.Count(e => e == "p.OnDisable"));
        Assert.False(leaf.IsAlive);
        Assert.False(hook.IsAlive);
        if (target == DestroyTarget.Root)
        {
            Assert.False(root.IsAlive);
            Assert.False(middle.IsAlive);
        }
        else
        {
            Assert.True(root.IsAlive);
            Assert.Equal(0, middle.ChildCount);
        }
        Assert.Equal(target == DestroyTarget.Root ? 1 : 0, rootProbe.Journal.Count(e => e == "p.OnDestroy"));
    }

    [Fact]
    public void A_destroy_hook_that_destroys_the_root_during_the_quit_sequence_runs_once()
    {
        var host = EngineHost.CreateHeadless();
        var root = new Node("root");
        var child = new Node("child");
        child.SetParent(root);
        var hook = child.AddComponent<DestroysOnDestroy>();
        hook.Target = root;
        var other = new Node("other").AddComponent<DestroysOnDestroy>();
        other.Target = root;
        host.Step(0.01);

        host.Shutdown();

        Assert.Equal(1, hook.Calls);
        Assert.Equal(1, other.Calls);
        Assert.False(root.IsAlive);
        Assert.False(child.IsAlive);
        Assert.False(other.IsAlive);
    }

    [Fact]
    public void A_component_whose_destroy_hook_destroys_its_node_runs_its_hook_once()
    {
        EngineHost.CreateHeadless();
        var node = new Node("n");
        var hook = node.AddComponent<DestroysOnDestroy>();
        hook.Target = node;
        var sibling = node.AddComponent<Probe>();

        EngineObject.DestroyImmediate(hook);

        Assert.Equal(1, hook.Calls);
        Assert.False(node.IsAlive);
        Assert.Equal(1, sibling.Journal.Count(e => e == "p.OnDestroy"));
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

    sealed class DestroysOnDestroy : Behaviour
    {
        public EngineObject? Target;
        public bool Deferred;
        public int Calls;

        protected override void OnDestroy()
        {
            Calls++;
            if (Deferred)
            {
                EngineObject.Destroy(Target);
            }
            else
            {
                EngineObject.DestroyImmediate(Target);
            }
        }
    }

    sealed class Throws : Behaviour
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }
}
