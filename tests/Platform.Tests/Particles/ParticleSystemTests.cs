using System.Numerics;
using Platform.Engine;
using Platform.Particles;
using Platform.Rendering;
using Platform.Widgets;

namespace Platform.Tests.Particles;

public sealed class ParticleSystemTests
{
    readonly EngineHost _host;
    readonly ParticleSystem _particles;

    public ParticleSystemTests()
    {
        _host = EngineHost.CreateHeadless();
        Screen.SetSize(800, 600);
        var camera = new Node("Camera").AddComponent<Camera>();
        camera.orthographicSize = 300;
        var node = new Node("Sparks");
        node.SetActive(false);
        _particles = node.AddComponent<ParticleSystem>();
        _particles.emissionRate = 10;
        _particles.startLifetime = 1;
        _particles.startSpeed = 0;
        _particles.startSize = 20;
        _particles.startColor = new ColorF(1, 0.5f, 0, 1);
        _particles.fadeOut = false;
        _particles.duration = 2;
        _particles.loop = false;
        node.SetActive(true);
    }

    DrawItem OnlyItem(DrawList list) => Assert.Single(list.Items.ToArray(), i => ReferenceEquals(i.Owner, _particles));

    [Fact]
    public void Particles_are_born_at_the_rate_live_their_lifetime_and_a_finite_cycle_plays_out()
    {
        _host.Step(0.25, 2);
        Assert.Equal(5, _particles.particleCount);

        _host.Step(0.25, 4);
        // Ten a second, each living one second: ten alive at any moment of the cycle.
        Assert.Equal(10, _particles.particleCount);

        _host.Step(0.25, 2);
        Assert.False(_particles.isEmitting);
        Assert.True(_particles.isPlaying);
        _host.Step(0.25, 4);
        Assert.Equal(0, _particles.particleCount);
        Assert.False(_particles.isPlaying);
    }

    [Fact]
    public void Each_particle_draws_as_a_tinted_square_of_the_start_size()
    {
        _host.Step(0.15);

        var list = new DrawList();
        SceneDrawer.Build(list, 800, 600);

        var item = OnlyItem(list);
        Assert.Equal(4, item.VertexCount);
        Assert.Equal(new Vector2(390, 310), list.Positions[item.FirstVertex]);
        Assert.Equal(new Vector2(410, 290), list.Positions[item.FirstVertex + 2]);
        Assert.Equal(new ColorRgba(255, 128, 0, 255), list.Colors[item.FirstVertex]);
        Assert.NotNull(item.Texture);
        Assert.False(item.Clipped);
    }

    [Fact]
    public void Inside_a_clipping_panel_the_particles_are_cut_to_its_area()
    {
        var panelNode = new Node("Clip");
        var panel = panelNode.AddComponent<Panel>();
        panel.clipping = ClipMode.RectClip;
        panel.baseClipRegion = new Vector4(0, 0, 100, 60);
        _particles.Node.SetParent(panelNode);
        _host.Step(0.15);

        var list = new DrawList();
        SceneDrawer.Build(list, 800, 600);

        var item = OnlyItem(list);
        Assert.True(item.Clipped);
        Assert.Equal(new ScreenRect(350, 270, 100, 60), item.Clip);
    }

    [Fact]
    public void Simulate_advances_by_the_time_given_and_starts_over_when_asked_with_the_same_random_numbers()
    {
        _particles.startSpeed = 100;
        Time.TimeScale = 0;
        _host.Step(0.5);
        Assert.Equal(0, _particles.particleCount);

        _particles.Simulate(0.5f, withChildren: false, restart: false);
        var first = Positions();
        _particles.Simulate(0.5f, withChildren: false, restart: true);

        Assert.Equal(5, _particles.particleCount);
        Assert.Equal(first, Positions());
        Assert.Contains(first, p => p.Length() > 1f);
    }

    Vector2[] Positions()
    {
        var list = new DrawList();
        SceneDrawer.Build(list, 800, 600);
        var item = OnlyItem(list);
        return list.Positions.Slice(item.FirstVertex, item.VertexCount).ToArray();
    }

    [Fact]
    public void The_start_colour_comes_through_the_facade_interface()
    {
        IParticleSystem system = _particles;
        system.startColor = new ColorF(0, 0, 1, 0.5f);

        Assert.Equal(new ColorF(0, 0, 1, 0.5f), _particles.startColor);
    }
}
