using Host.UI;
using Platform.Engine;
using Platform.Skeleton;

namespace Host.Tests.UI.Skeleton;

public sealed class SkeletonAnimListTests : IDisposable
{
    readonly SkeletonScene _scene = new();

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void The_list_plays_its_first_entry_at_start_and_queues_the_rest_with_their_delays_and_loop_flags()
    {
        var node = _scene.Child(_scene.PanelNode, "Hero");
        node.SetActive(false);
        var skeleton = node.AddComponent<SkeletonAnimation>();
        skeleton.skeletonDataPath = "Skel/Hero";
        var list = node.AddComponent<SkeletonAnimList>();
        list.list.Add(new SkeletonAnimList.SkeletonAnimData { name = "A", loop = true });
        list.list.Add(new SkeletonAnimList.SkeletonAnimData { name = "B", delay = 0.5f });
        list.list.Add(new SkeletonAnimList.SkeletonAnimData { name = "C", delay = 1f, loop = true });
        node.SetActive(true);
        var started = new List<string>();
        skeleton.state!.Start += e => started.Add($"{e}{(e.Loop ? " loop" : string.Empty)}@{Time.TimeSinceStart:0.0}");

        _scene.Host.Step(0.1, 17);

        // A begins with the first frame; B half a second later; C a second after B began.
        Assert.Equal(["A loop@0.1", "B@0.6", "C loop@1.6"], started);
        Assert.Equal("C", skeleton.AnimationName);
    }

    [Fact]
    public void An_empty_list_plays_nothing()
    {
        var (skeleton, _, _) = _scene.Hero(_scene.PanelNode);
        skeleton.Node.AddComponent<SkeletonAnimList>();

        _scene.Host.Step(0.1, 3);

        Assert.Null(skeleton.state!.GetCurrent(0));
    }
}
