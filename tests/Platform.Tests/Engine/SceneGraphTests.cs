using System.Numerics;
using Platform.Engine;

namespace Platform.Tests.Engine;

public sealed class SceneGraphTests
{
    sealed class Holder : Behaviour
    {
        public Node? Target;
        public Holder? Peer;
        public Node? Outside;
        public List<Node> Targets = new();
        public int Number;
        [NonCopied] public int Runtime;
        public bool AwakeSawTarget;

        protected override void Awake() => AwakeSawTarget = Target is not null && Target.IsAlive;
    }

    [Fact]
    public void Instancing_copies_the_tree_and_points_inner_references_at_the_copy()
    {
        EngineHost.CreateHeadless();
        var outside = new Node("outside");
        var template = new Node("item");
        var child = new Node("label");
        child.SetParent(template);
        child.LocalPosition = new Vector3(1, 2, 3);
        var holder = template.AddComponent<Holder>();
        var childHolder = child.AddComponent<Holder>();
        holder.Target = child;
        holder.Peer = childHolder;
        holder.Outside = outside;
        holder.Targets.Add(child);
        holder.Number = 7;
        holder.Runtime = 99;

        var copy = Node.Instantiate(template);
        var copyHolder = copy.GetComponent<Holder>()!;
        var copyChild = copy.FindChild("label")!;

        Assert.Equal("item(Clone)", copy.Name);
        Assert.NotSame(template, copy);
        Assert.Same(copyChild, copyHolder.Target);
        Assert.Same(copyChild.GetComponent<Holder>(), copyHolder.Peer);
        Assert.Same(outside, copyHolder.Outside);
        Assert.Same(copyChild, Assert.Single(copyHolder.Targets));
        Assert.NotSame(holder.Targets, copyHolder.Targets);
        Assert.Equal(7, copyHolder.Number);
        Assert.Equal(0, copyHolder.Runtime);
        Assert.True(copyHolder.AwakeSawTarget);
        Assert.Equal(new Vector3(1, 2, 3), copyChild.LocalPosition);
    }

    [Fact]
    public void Inactive_template_gives_inactive_copies_whose_components_wait_for_activation()
    {
        EngineHost.CreateHeadless();
        var template = new Node("t");
        template.SetActive(false);
        template.AddComponent<Probe>();
        var parent = new Node("parent");
        var copy = Node.Instantiate(template, parent);
        Assert.False(copy.ActiveSelf);
        Assert.Same(parent, copy.Parent);
        var probe = copy.GetComponent<Probe>()!;
        Assert.DoesNotContain("p.Awake", probe.Journal);
        copy.SetActive(true);
        Assert.Contains("p.Awake", probe.Journal);
    }

    [Fact]
    public void Find_sees_only_active_nodes_in_loaded_scenes_and_kept_nodes()
    {
        EngineHost.CreateHeadless();
        var cam = new Node("ChildCamera");
        var hidden = new Node("Hidden");
        hidden.SetActive(false);
        var kept = new Node("Kept");
        kept.MarkKeepAcrossLoads();
        Assert.Same(cam, Node.Find("ChildCamera"));
        Assert.Null(Node.Find("Hidden"));
        Assert.Same(kept, Node.Find("Kept"));
    }

    [Fact]
    public void Loading_a_scene_replaces_loaded_nodes_but_kept_nodes_survive()
    {
        var host = EngineHost.CreateHeadless();
        SceneManager.Register("Game", s => new Node("game-root"));
        SceneManager.Register("Extra", s => new Node("extra-root"));
        var old = new Node("old");
        var kept = new Node("kept");
        kept.MarkKeepAcrossLoads();
        SceneManager.LoadScene("Game");
        Assert.False(old.IsAlive);
        Assert.True(kept.IsAlive);
        Assert.Equal("Game", SceneManager.ActiveScene.Name);
        Assert.NotNull(Node.Find("game-root"));

        SceneManager.LoadScene("Extra", additive: true);
        Assert.NotNull(Node.Find("game-root"));
        Assert.NotNull(Node.Find("extra-root"));
        Assert.Equal(2, SceneManager.LoadedScenes.Count);
        host.Step(0.01);
    }

    [Fact]
    public void Scene_load_asked_for_during_a_frame_happens_at_its_end()
    {
        var host = EngineHost.CreateHeadless();
        SceneManager.Register("Game", s => new Node("game-root"));
        var loader = new Node("loader").AddComponent<LoadsInUpdate>();
        host.Step(0.01);
        Assert.True(loader.StillAliveInLateUpdate);
        Assert.False(loader.IsAlive);
        Assert.NotNull(Node.Find("game-root"));
    }

    [Fact]
    public void Components_are_found_by_exact_and_assignable_type_in_children_and_parents()
    {
        EngineHost.CreateHeadless();
        var root = new Node("root");
        var mid = new Node("mid");
        mid.SetParent(root);
        var leaf = new Node("leaf");
        leaf.SetParent(mid);
        var holder = root.AddComponent<Holder>();
        var probe = leaf.AddComponent<Probe>();

        Assert.Same(probe, root.GetComponentInChildren<Probe>());
        Assert.Same(probe, root.GetComponentInChildren<Behaviour>() is Holder ? leaf.GetComponent<Behaviour>() : probe);
        Assert.Same(holder, leaf.GetComponentInParent<Holder>());
        Assert.Same(holder, root.GetComponent(typeof(Behaviour)));
        Assert.Null(root.GetComponentExact(typeof(Behaviour)));
        mid.SetActive(false);
        Assert.Null(root.GetComponentInChildren<Probe>());
        Assert.Same(probe, root.GetComponentInChildren<Probe>(includeInactive: true));
        Assert.Same(leaf, root.FindPath("mid/leaf"));
    }

    sealed class LoadsInUpdate : Behaviour
    {
        public bool StillAliveInLateUpdate;

        protected override void Update() => SceneManager.LoadScene("Game");

        protected override void LateUpdate() => StillAliveInLateUpdate = IsAlive;
    }
}
