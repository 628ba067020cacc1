using System.Numerics;
using ConversionHelper;
using Host.Games.BallDrop;
using Platform.Engine;
using Platform.FixedPhysics;
using Platform.Physics;

namespace Host.Tests.Games.BallDrop;

public sealed class DetfixPhysicsBodyTests : IDisposable
{
    readonly BallDropFixture _f = new();

    public void Dispose() => _f.Dispose();

    static PhysicsSpace Space => DetfixPhysicsManager.Instance.Space!;

    [Fact]
    public void A_box_takes_the_collider_size_times_its_own_local_scale_and_a_sphere_takes_the_radius_unscaled()
    {
        var parent = BallDropFixture.Child(null, "Parent", Vector3.Zero);
        parent.LocalScale = new Vector3(3, 3, 3);
        var box = BallDropFixture.Box(parent, "Box", Vector3.Zero, new Vector3(1, 2, 1));
        box.Node.LocalScale = new Vector3(2, 2, 2);
        var sphere = BallDropFixture.Sphere(parent, "Sphere", Vector3.Zero, 0.5f, isStatic: true);
        sphere.Node.LocalScale = new Vector3(2, 2, 2);

        box.Init();
        sphere.Init();

        Assert.Equal(new Vector3(2, 4, 2), box.Size);
        var boxBody = Assert.IsType<BoxBody>(box.PhyEntity);
        Assert.Equal([Fixed64.FromInt(2), Fixed64.FromInt(4), Fixed64.FromInt(2)], [boxBody.Width, boxBody.Height, boxBody.Length]);
        Assert.False(boxBody.IsDynamic);
        Assert.Equal(0.5f, sphere.ridus);
        Assert.Equal(Fixed64.Half, Assert.IsType<SphereBody>(sphere.PhyEntity).Radius);
    }

    [Fact]
    public void Radius_and_mass_take_the_decimal_route_positions_the_direct_one()
    {
        var ball = BallDropFixture.Sphere(null, "Ball", new Vector3(0.35f, 0, 0), 0.35f);
        ball.mass = 0.35f;
        ball.Init();

        var body = Assert.IsType<SphereBody>(ball.PhyEntity);
        Assert.Equal(1503238553, body.Radius.RawValue);
        Assert.Equal(1503238553, body.Mass.RawValue);
        Assert.Equal(1503238528, body.Position.X.RawValue);
    }

    [Fact]
    public void The_collider_centre_is_added_to_the_world_position_unscaled_and_unrotated()
    {
        var node = BallDropFixture.Child(null, "Parent", new Vector3(1, 2, 3));
        node.LocalScale = new Vector3(2, 2, 2);
        node.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        var box = BallDropFixture.Box(node, "Box", Vector3.Zero, Vector3.One);
        box.Node.GetComponent<Platform.Widgets.BoxCollider>()!.center = new Vector3(0, 0.1f, 0);

        box.Init();

        var world = box.Node.Position;
        Assert.Equal(MathConverter.Convert(new Vector3(world.X, world.Y + 0.1f, world.Z)), box.PhyEntity!.Position);
        Assert.Equal(MathConverter.Convert(box.Node.Rotation), box.PhyEntity.Orientation);
    }

    [Fact]
    public void Gravity_scales_queued_before_set_up_apply_in_order_and_the_last_one_wins()
    {
        var ball = BallDropFixture.Sphere(null, "Ball", Vector3.Zero, 0.5f);
        ball.useSingleGravity = true;
        ball.ApplySingleGravity(0);
        ball.ApplySingleGravity(135);
        Assert.Null(ball.PhyEntity);

        ball.Init();

        Assert.Equal(135f, ball.gravityScale);
        Assert.Equal(-5688040181760, ball.PhyEntity!.PersonalGravity!.Value.Y.RawValue);
        ball.ApplySingleGravity(50);
        Assert.Equal(-2106681548800, ball.PhyEntity.PersonalGravity!.Value.Y.RawValue);
        ball.ApplySingleGravity(0);
        Assert.Equal(FixedVector3.Zero, ball.PhyEntity.PersonalGravity);
    }

    [Fact]
    public void Without_own_gravity_the_scale_is_kept_but_the_body_falls_with_the_space()
    {
        var ball = BallDropFixture.Sphere(null, "Ball", Vector3.Zero, 0.5f);
        ball.ApplySingleGravity(135);
        ball.Init();

        Assert.Equal(135f, ball.gravityScale);
        Assert.Null(ball.PhyEntity!.PersonalGravity);
    }

    [Fact]
    public void A_force_becomes_an_impulse_of_a_hundred_times_it_and_before_set_up_waits_for_it()
    {
        var early = BallDropFixture.Sphere(null, "Early", new Vector3(-10, 0, 0), 0.5f);
        Assert.False(early.AddForce(0, -8, 0));
        early.Init();
        Assert.Equal(new FixedVector3(Fixed64.Zero, Fixed64.FromInt(-800), Fixed64.Zero), early.PhyEntity!.LinearVelocity);

        var late = BallDropFixture.Sphere(null, "Late", new Vector3(10, 0, 0), 0.5f);
        late.Init();
        Assert.True(late.AddForce(new Vector3(0, -8, 0)));
        Assert.Equal(new FixedVector3(Fixed64.Zero, Fixed64.FromInt(-800), Fixed64.Zero), late.PhyEntity!.LinearVelocity);

        // The waiting force was used up: applying the cache again adds nothing.
        early.ApplyCacheForce();
        Assert.Equal(Fixed64.FromInt(-800), early.PhyEntity.LinearVelocity.Y);
    }

    [Fact]
    public void A_cached_force_with_no_body_stays_and_is_reported()
    {
        var ball = BallDropFixture.Sphere(null, "Ball", Vector3.Zero, 0.5f);
        ball.CacheAddForce(1, 2, 3);

        ball.ApplyCacheForce();

        Assert.True(_f.Log.Contains(LogType.Error, "Detfix：缓存力未施加成功"));
        ball.Init();
        Assert.Equal(new FixedVector3(Fixed64.FromInt(100), Fixed64.FromInt(200), Fixed64.FromInt(300)), ball.PhyEntity!.LinearVelocity);
    }

    public enum Follow
    {
        Moving,
        Static,
        NoUpdate,
    }

    [Theory]
    [InlineData(Follow.Moving, true)]
    [InlineData(Follow.Static, false)]
    [InlineData(Follow.NoUpdate, false)]
    public void The_node_follows_its_body_unless_static_or_told_not_to(Follow kind, bool follows)
    {
        var ball = BallDropFixture.Sphere(null, "Ball", new Vector3(0, 10, 0), 0.5f, isStatic: kind == Follow.Static);
        ball.canUpdatePos = kind != Follow.NoUpdate;
        ball.Init();
        ball.PhyEntity!.LinearVelocity = new FixedVector3(Fixed64.FromInt(5), Fixed64.Zero, Fixed64.Zero);

        DetfixPhysicsManager.Instance.Update();

        Assert.True(ball.PhyEntity.Position.X > Fixed64.Zero, "the body moved");
        Assert.Equal(follows, ball.Node.Position.X > 0f);
        if (follows)
        {
            Assert.Equal(MathConverter.Convert(ball.PhyEntity.Position), ball.Node.Position);
        }
    }

    [Fact]
    public void A_body_under_the_root_with_no_root_present_uses_world_space_both_ways()
    {
        var parent = BallDropFixture.Child(null, "Board", new Vector3(5, 5, 0));
        parent.LocalScale = new Vector3(2, 2, 2);
        var ball = BallDropFixture.Sphere(parent, "Ball", new Vector3(1, 1, 0), 0.5f);
        ball.rootInScaled = true;
        ball.Init();

        Assert.Equal(MathConverter.Convert(new Vector3(7, 7, 0)), ball.PhyEntity!.Position);
        ball.PhyEntity.Position = MathConverter.Convert(new Vector3(9, 7, 0));
        ball.SyncSceneTransformWithPhyTransform(ball.PhyEntity);
        Assert.Equal(new Vector3(9, 7, 0), ball.Node.Position);
    }

    [Fact]
    public void Under_the_root_the_body_takes_root_space_and_the_node_gets_back_a_local_position()
    {
        var root = BallDropFixture.UIRoot();
        var board = BallDropFixture.Child(root, "Board", new Vector3(100, 50, 0));
        var launcher = BallDropFixture.Child(board, "Launcher", new Vector3(10, 20, 0));
        var ball = BallDropFixture.Sphere(launcher, "Ball", new Vector3(1, 2, 0), 0.5f);
        ball.rootInScaled = true;
        ball.Init();

        Assert.Equal(MathConverter.Convert(new Vector3(111, 72, 0)), ball.PhyEntity!.Position);
        ball.PhyEntity.Position = MathConverter.Convert(new Vector3(115, 70, 0));
        ball.SyncSceneTransformWithPhyTransform(ball.PhyEntity);
        Assert.Equal(new Vector3(5, 0, 0), ball.Node.LocalPosition);
    }

    [Fact]
    public void A_trigger_reports_its_contacts_but_nothing_bounces_off_it()
    {
        var trigger = BallDropFixture.Box(null, "Ring", Vector3.Zero, new Vector3(4, 1, 4), trigger: true);
        var ball = BallDropFixture.Sphere(null, "Ball", new Vector3(0, 3, 0), 0.5f);
        trigger.Init();
        ball.Init();
        var seen = new List<string>();
        // The ring entered the space first, so it is the pair's A and the normal points from it to the ball.
        ball.ContactCreatedNotify += (sender, other, pair, contact) => seen.Add($"enter {other.SceneNode!.Name} {ReferenceEquals(pair.A, other)} {contact.Normal.Y.Sign}");
        ball.CollisionEndedNotify += (sender, other, _) => seen.Add($"end {other.SceneNode!.Name}");

        var fall = Fixed64.Zero;
        for (int i = 0; i < 40; i++)
        {
            DetfixPhysicsManager.Instance.Update();
            fall += Fixed64.FromRaw(-842672619520) * Fixed64.FromRaw(68719476);
            Assert.Equal(fall, ball.PhyEntity!.LinearVelocity.Y);
        }

        Assert.Equal(CollisionRule.NoSolver, trigger.PhyEntity!.PersonalCollisionRule);
        Assert.Equal(["enter Ring True 1", "end Ring"], seen);
        Assert.True(ball.PhyEntity!.Position.Y < Fixed64.FromInt(-5));
    }

    [Fact]
    public void Two_balls_of_the_ball_group_overlap_silently_while_a_ball_and_a_pin_meet()
    {
        var first = Ball("First", new Vector3(0, 0, 0));
        var second = Ball("Second", new Vector3(0.2f, 0, 0));
        var pin = BallDropFixture.Sphere(null, "Pin", new Vector3(0, -0.9f, 0), 0.5f, isStatic: true);
        pin.Init();
        var seen = new List<string>();
        first.ContactCreatedNotify += (_, other, _, _) => seen.Add("first meets " + other.SceneNode!.Name);
        second.ContactCreatedNotify += (_, other, _, _) => seen.Add("second meets " + other.SceneNode!.Name);

        DetfixPhysicsManager.Instance.Update();

        Assert.Same(DetfixPhysicsOptions.PinkoBallGroup, first.PhyEntity!.CollisionGroup);
        Assert.Equal(["first meets Pin", "second meets Pin"], seen);

        DetfixPhysicsBaseEntity Ball(string name, Vector3 at)
        {
            var ball = BallDropFixture.Sphere(null, name, at, 0.5f);
            ball.customGroupType = DetfixPhysicsOptions.DetfixCollisionGroupType.PinkoBallGroup;
            ball.useCutsomCollsionGroup = false;
            ball.Init();
            return ball;
        }
    }

    [Fact]
    public void A_dynamic_body_whose_mass_reads_zero_is_made_without_mass_and_warned_about()
    {
        var ball = BallDropFixture.Sphere(null, "Weightless", Vector3.Zero, 0.5f);
        ball.Mass = -4f;
        Assert.Equal(0f, ball.Mass);
        ball.Mass = 5000f;
        Assert.Equal(1000f, ball.Mass);
        ball.mass = 0f;

        ball.Init();

        Assert.False(ball.PhyEntity!.IsDynamic);
        Assert.True(_f.Log.Contains(LogType.Warning, "Weightless"));
    }

    [Fact]
    public void Every_body_owns_its_material_and_a_collider_surface_overrides_the_bounciness_scale()
    {
        var plain = Scaled("Plain", material: null);
        var other = Scaled("Other", material: null);
        var surfaced = Scaled("Surfaced", new PhysicMaterial { bounciness = 0.5f, staticFriction = 0.25f, dynamicFriction = 0.125f });

        Assert.NotSame(plain.PhyEntity!.Material, other.PhyEntity!.Material);
        Assert.Equal(FixedMaterial.DefaultBounciness * Fixed64.FromInt(2), plain.PhyEntity.Material.Bounciness);
        Assert.Equal(FixedMaterial.DefaultStaticFriction, plain.PhyEntity.Material.StaticFriction);
        Assert.Equal(Fixed64.One, surfaced.PhyEntity!.Material.Bounciness);
        Assert.Equal(Fixed64.FromFloatDirect(0.25f), surfaced.PhyEntity.Material.StaticFriction);
        Assert.Equal(Fixed64.FromFloatDirect(0.125f), surfaced.PhyEntity.Material.KineticFriction);

        static DetfixPhysicsBaseEntity Scaled(string name, PhysicMaterial? material)
        {
            var body = BallDropFixture.Sphere(null, name, Vector3.Zero, 0.5f, isStatic: true, material: material);
            body.usePlusBouncinessScale = true;
            body.plusBouncinessScale = 2.0;
            body.Init();
            return body;
        }
    }

    [Fact]
    public void Activity_flags_wait_for_an_island_and_each_fixed_step_hands_one_over()
    {
        var ball = BallDropFixture.Sphere(null, "Ball", Vector3.Zero, 0.5f);
        ball.SetActivity(false);
        ball.SetActivityCompulsory(false);
        ball.SetActivityCompulsory(true);
        ball.Init();
        var island = ball.PhyEntity!.Island!;
        Assert.True(island.IsActive);
        _f.Host.Step(0);

        _f.Host.Step(0.02);
        Assert.False(island.IsActive);
        _f.Host.Step(0.02);
        Assert.True(island.IsActive);

        // A flag handed over before the body exists is dropped, not kept for later.
        var late = BallDropFixture.Sphere(null, "Late", new Vector3(5, 0, 0), 0.5f);
        late.SetActivityCompulsory(false);
        _f.Host.Step(0);
        _f.Host.Step(0.02);
        late.Init();
        _f.Host.Step(0.02);
        Assert.True(late.PhyEntity!.Island!.IsActive);
    }

    [Fact]
    public void A_reset_takes_the_pose_from_the_node_clears_every_motion_and_applies_a_waiting_force()
    {
        var ball = BallDropFixture.Sphere(null, "Ball", new Vector3(0, 10, 0), 0.5f);
        ball.Init();
        var body = ball.PhyEntity!;
        body.LinearVelocity = new FixedVector3(Fixed64.One, Fixed64.One, Fixed64.One);
        body.AngularVelocity = new FixedVector3(Fixed64.One, Fixed64.Zero, Fixed64.Zero);
        ball.Node.Position = new Vector3(3, 4, 0);
        ball.CacheAddForce(0, -1, 0);

        ball.ResetData();

        Assert.Equal(MathConverter.Convert(new Vector3(3, 4, 0)), body.Position);
        Assert.Equal(FixedVector3.Zero, body.AngularVelocity);
        Assert.Equal(new FixedVector3(Fixed64.Zero, Fixed64.FromInt(-100), Fixed64.Zero), body.LinearVelocity);
    }

    [Fact]
    public void The_position_trigger_re_reads_every_set_up_body_and_a_destroyed_body_leaves_the_space()
    {
        var pin = BallDropFixture.Sphere(null, "Pin", new Vector3(0, 0, 0), 0.5f, isStatic: true);
        var gone = BallDropFixture.Sphere(null, "Gone", new Vector3(9, 0, 0), 0.5f, isStatic: true);
        pin.Init();
        gone.Init();
        var goneBody = gone.PhyEntity!;
        EngineObject.DestroyImmediate(gone.Node);
        Assert.DoesNotContain(goneBody, Space.Bodies);

        pin.Node.Position = new Vector3(2, 0, 0);
        gone.Node.Position = new Vector3(2, 0, 0);
        DetfixPhysicsBaseEntity.RaiseUpdatePhysicsPositionTrigger();

        Assert.Equal(MathConverter.Convert(new Vector3(2, 0, 0)), pin.PhyEntity!.Position);
        Assert.Equal(MathConverter.Convert(new Vector3(9, 0, 0)), goneBody.Position);
    }

    [Fact]
    public void A_body_without_its_collider_is_reported_and_never_built()
    {
        var node = BallDropFixture.Child(null, "Bare", Vector3.Zero);
        var body = node.AddComponent<DetfixPhysicsSphereEntity>();

        body.Init();

        Assert.Null(body.PhyEntity);
        Assert.True(_f.Log.Contains(LogType.Error, "Bare"));
        Assert.Empty(Space.Bodies);
    }
}
