using System.Numerics;
using Platform.Engine;
using Platform.Physics;

namespace Platform.Tests.Physics;

/// <summary>Float rigid bodies on a headless engine, stepped by the fixed step of 0.02 s.</summary>
public sealed class RigidBodyTests : IDisposable
{
    readonly EngineHost _host = EngineHost.CreateHeadless();

    public void Dispose()
    {
        PhysicsSettings.AutoSimulation = true;
        EngineHost.CreateHeadless();
    }

    static Node Box(string name, Vector3 at, Vector3 size, bool body = false, bool kinematic = false)
    {
        var node = new Node(name) { LocalPosition = at };
        node.AddComponent<BoxCollider3D>().size = size;
        if (body)
        {
            node.AddComponent<RigidBody>().isKinematic = kinematic;
        }
        return node;
    }

    [Fact]
    public void A_dropped_box_comes_to_rest_on_the_floor_with_its_velocity_exactly_zero_and_both_sides_hear_the_contact_once()
    {
        var floor = Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var floorEars = floor.AddComponent<ContactRecorder>();
        var die = Box("die", new Vector3(0, 2, 0), Vector3.One, body: true);
        var dieEars = die.AddComponent<ContactRecorder>();
        var body = die.GetComponent<RigidBody>()!;

        _host.Step(0.02, 250);

        Assert.True(body.IsSleeping());
        Assert.Equal(Vector3.Zero, body.velocity);
        Assert.Equal(Vector3.Zero, body.angularVelocity);
        Assert.Equal(0.5f, die.Position.Y, 0.02f);
        Assert.Equal(["Floor"], dieEars.Others);
        Assert.Equal(["die"], floorEars.Others);
    }

    [Fact]
    public void A_box_rests_on_a_plane()
    {
        new Node("Ground").AddComponent<PlaneCollider>();
        var die = Box("die", new Vector3(0, 3, 0), Vector3.One, body: true);
        _host.Step(0.02, 250);
        Assert.Equal(0.5f, die.Position.Y, 0.02f);
        Assert.True(die.GetComponent<RigidBody>()!.IsSleeping());
    }

    [Fact]
    public void An_upward_ray_from_inside_a_box_passes_its_own_box_and_hits_the_trigger_above_within_its_length()
    {
        var die = Box("die", Vector3.Zero, Vector3.One);
        var marker = new Node("3") { LocalPosition = new Vector3(0, 0.5f, 0) };
        marker.SetParent(die, keepWorld: false);
        var trigger = marker.AddComponent<BoxCollider3D>();
        trigger.size = new Vector3(0.2f);
        trigger.isTrigger = true;

        Assert.True(PhysicsWorld.Raycast(Vector3.Zero, Vector3.UnitY, out var hit, 100));
        Assert.Equal("3", hit.node.Name);
        Assert.Equal(0.4f, hit.distance, 1e-4f);
        Assert.False(PhysicsWorld.Raycast(Vector3.Zero, Vector3.UnitY, out _, 0.3f));
        Assert.False(PhysicsWorld.Raycast(Vector3.Zero, -Vector3.UnitY, out _));
    }

    [Fact]
    public void A_body_on_an_inactive_node_is_frozen_and_keeps_its_velocity_for_when_it_comes_back()
    {
        var die = Box("die", new Vector3(0, 10, 0), Vector3.One, body: true);
        var body = die.GetComponent<RigidBody>()!;
        body.useGravity = false;
        body.velocity = new Vector3(1, 0, 0);
        die.SetActive(false);
        _host.Step(0.02, 10);
        Assert.Equal(new Vector3(0, 10, 0), die.Position);

        die.SetActive(true);
        _host.Step(0.02, 10);
        Assert.Equal(0.2f, die.Position.X, 1e-3f);
    }

    [Fact]
    public void A_removed_collider_stops_holding_what_rested_on_it()
    {
        var floor = Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var die = Box("die", new Vector3(0, 0.5f, 0), Vector3.One, body: true);
        _host.Step(0.02, 50);
        Assert.Equal(0.5f, die.Position.Y, 0.02f);

        EngineObject.Destroy(floor.GetComponent<BoxCollider3D>());
        die.GetComponent<RigidBody>()!.WakeUp();
        _host.Step(0.02, 50);
        Assert.True(die.Position.Y < -1, $"the die stayed at {die.Position.Y}");
    }

    [Fact]
    public void A_kinematic_box_moved_by_its_node_pushes_a_resting_box()
    {
        Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var die = Box("die", new Vector3(0, 0.5f, 0), Vector3.One, body: true);
        var pusher = Box("pusher", new Vector3(-2, 0.5f, 0), Vector3.One, body: true, kinematic: true);
        _host.Step(0.02, 40);
        Assert.True(die.GetComponent<RigidBody>()!.IsSleeping());

        for (int i = 0; i < 50; i++)
        {
            pusher.LocalPosition += new Vector3(0.04f, 0, 0);
            _host.Step(0.02);
        }
        Assert.True(die.Position.X > 0.4f, $"the die stayed at {die.Position.X}");
        Assert.True(die.Position.X > pusher.Position.X + 0.9f);
    }

    [Fact]
    public void Nothing_moves_while_automatic_simulation_is_off()
    {
        var die = Box("die", new Vector3(0, 5, 0), Vector3.One, body: true);
        PhysicsSettings.AutoSimulation = false;
        _host.Step(0.02, 20);
        Assert.Equal(5f, die.Position.Y);

        PhysicsWorld.Simulate(0.02f);
        Assert.True(die.Position.Y < 5f);
    }
}
