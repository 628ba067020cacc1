using System.Numerics;
using Host.UI;
using Platform.Engine;
using Platform.Rendering;

namespace Host.Tests.UI;

public sealed class UIToolsRendererTests
{
    [Fact]
    public void Render_queues_and_sorting_order_go_to_the_renderers_own_materials_and_leave_the_shared_ones()
    {
        using var f = new UIFixture();
        var shared = new Material(Shader.Default);
        var other = new Material(Shader.Default);
        var node = new Node("effect");
        var renderer = node.AddComponent<MeshRenderer>();
        renderer.sharedMaterials = [shared, other];

        UITools.SetSortingOrder(node, 7);
        UITools.SetMeshRenderQueue(node, 3100);

        Assert.Equal(7, renderer.sortingOrder);
        Assert.Equal(3100, renderer.material!.renderQueue);
        Assert.Equal(Shader.Default.RenderQueue, renderer.materials[1].renderQueue);

        UITools.SetMeshRenderQueues(node, 3200);

        Assert.Equal([3200, 3200], renderer.materials.Select(m => m.renderQueue));
        Assert.Equal(Shader.Default.RenderQueue, shared.renderQueue);
        Assert.Equal(Shader.Default.RenderQueue, other.renderQueue);
        Assert.Same(renderer.material, renderer.materials[0]);
    }

    [Fact]
    public void Particles_take_one_start_colour_and_the_curved_grid_lays_out_again()
    {
        using var f = new UIFixture();
        var node = new Node("fx");
        var particles = node.AddComponent<RendererFakes.Particles>();
        var grid = node.AddComponent<RendererFakes.CurveGrid>();

        UITools.SetParticleStartColor(particles, new ColorF(1, 0.5f, 0, 0.25f));
        UITools.GridCurve_Reposition(node);

        Assert.Equal(new ColorF(1, 0.5f, 0, 0.25f), particles.startColor);
        Assert.Equal(1, grid.Repositions);
    }

    [Fact]
    public void Skeleton_calls_play_stop_and_queue_on_the_skeletons_tracks()
    {
        using var f = new UIFixture();
        var node = new Node("hero");
        var skeleton = node.AddComponent<RendererFakes.Skeleton>();

        var entry = UITools.PlaySkeletonAnim(node, 0, "idle", true);
        Assert.Equal("idle", UITools.GetSkeletonAnimName(node));
        var queued = UITools.AddSkeletonAnim(node, 1, "attack", false, 0.5f);
        UITools.StopSkeletonAnim(node, 0, 0.2f);

        Assert.Equal(4f, UITools.SkeletonAnimTime(entry!));
        Assert.Equal(6f, UITools.SkeletonAnimTime(queued!));
        Assert.Equal(["set 0 idle True", "add 1 attack False 0.5", "empty 0 0.2"], skeleton.Tracks!.Calls);
        Assert.Equal(string.Empty, UITools.GetSkeletonAnimName(node));
    }

    [Fact]
    public void Without_their_component_the_effect_calls_do_nothing_and_answer_nothing()
    {
        using var f = new UIFixture();
        var bare = new Node("bare");
        bare.LocalPosition = new Vector3(1, 2, 3);
        var stateless = new Node("loading");
        stateless.AddComponent<RendererFakes.Skeleton>().Tracks = null;

        foreach (var node in new[] { bare, null })
        {
            UITools.SetSortingOrder(node, 1);
            UITools.SetMeshRenderQueue(node, 3100);
            UITools.SetMeshRenderQueues(node, 3100);
            UITools.StopSkeletonAnim(node, 0, 0.1f);
            UITools.GridCurve_Reposition(node);
            Assert.Null(UITools.PlaySkeletonAnim(node, 0, "idle", true));
            Assert.Null(UITools.AddSkeletonAnim(node, 0, "idle", true, 0));
            Assert.Equal(string.Empty, UITools.GetSkeletonAnimName(node));
        }
        UITools.SetParticleStartColor(null, ColorF.Black);
        UITools.SetMeshRenderQueue(new Node("empty").AddComponent<MeshRenderer>().Node, 3100);

        // A skeleton whose data is not loaded yet: play and stop pass over it, a queued animation is an error.
        Assert.Null(UITools.PlaySkeletonAnim(stateless, 0, "idle", true));
        UITools.StopSkeletonAnim(stateless, 0, 0.1f);
        Assert.Throws<InvalidOperationException>(() => UITools.AddSkeletonAnim(stateless, 0, "idle", true, 0));
        Assert.Equal(new Vector3(1, 2, 3), bare.LocalPosition);
        Assert.DoesNotContain(f.Log.Entries, e => e.Type is LogType.Error or LogType.Exception or LogType.Warning);
    }
}
