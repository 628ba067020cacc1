using System.Numerics;
using Host.Games.BallDrop;
using Platform.Engine;
using Platform.FixedPhysics;
using Platform.Physics;

namespace Host.Tests.Games.BallDrop;

public sealed class DetfixPhysicsManagerTests : IDisposable
{
    readonly BallDropFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void The_options_hold_the_recorded_raw_values_and_the_threshold_that_reaches_the_engine_is_zero()
    {
        Assert.Equal(0, DetfixPhysicsOptions.GravityV3.X.RawValue);
        Assert.Equal(-42133630976, DetfixPhysicsOptions.GravityV3.Y.RawValue);
        Assert.Equal(0, DetfixPhysicsOptions.GravityV3.Z.RawValue);
        Assert.Equal(FixedVector3.Zero, DetfixPhysicsOptions.ZeroGravity);
        Assert.Equal(68719476, DetfixPhysicsOptions.TimeStepDuration.RawValue);
        Assert.Equal(0, DetfixPhysicsOptions.BouncinessVelocityThreshold.RawValue);
        Assert.Equal(20f, DetfixPhysicsOptions.GravityScale);
        Assert.Equal(100, DetfixPhysicsOptions.ImpluseTimeFactor);
        Assert.Equal(1000, DetfixPhysicsOptions.maxCalNum);
        Assert.Equal(0.01f, DetfixPhysicsOptions.FixedUpdateDuration);
    }

    [Fact]
    public void The_manager_sets_up_its_space_from_the_options()
    {
        var manager = DetfixPhysicsManager.Instance;
        var space = manager.Space!;

        Assert.Same(manager, DetfixPhysicsManager.Instance);
        Assert.Equal(-842672619520, space.Gravity.Y.RawValue);
        Assert.Equal(0, space.Gravity.X.RawValue);
        Assert.Equal(68719476, space.TimeStepSettings.TimeStepDuration.RawValue);
        Assert.Equal(0, CollisionSettings.BouncinessVelocityThreshold.RawValue);
        Assert.Equal(CollisionRule.NoBroadPhase, CollisionSettings.GroupRules[DetfixPhysicsOptions.pinkoBall_pinkoBall]);
    }

    [Theory]
    [InlineData(DetfixPhysicsOptions.DetfixCollisionGroupType.Empty, false)]
    [InlineData(DetfixPhysicsOptions.DetfixCollisionGroupType.PinkoBallGroup, true)]
    [InlineData((DetfixPhysicsOptions.DetfixCollisionGroupType)7, false)]
    public void Only_the_ball_group_type_names_a_group(DetfixPhysicsOptions.DetfixCollisionGroupType type, bool group)
    {
        var found = DetfixPhysicsOptions.GetCollisionGroupByType(type);
        Assert.Equal(group, found is not null);
        if (group)
        {
            Assert.Same(DetfixPhysicsOptions.PinkoBallGroup, found);
        }
    }

    [Fact]
    public void Apply_then_revert_restores_the_engine_fixed_step_and_a_revert_alone_gives_0_02()
    {
        Time.FixedDeltaTime = 0.033f;
        DetfixPhysicsManager.Instance.RevertDetfixFixedUpdateDuration();
        Assert.Equal(0.02f, Time.FixedDeltaTime);

        Time.FixedDeltaTime = 0.015f;
        DetfixPhysicsOptions.FixedUpdateDuration = 0.02f;
        DetfixPhysicsManager.Instance.ApplyDetfixFixedUpdateDuration();
        Assert.Equal(0.02f, Time.FixedDeltaTime);
        DetfixPhysicsManager.Instance.RevertDetfixFixedUpdateDuration();
        Assert.Equal(0.015f, Time.FixedDeltaTime);
    }

    [Fact]
    public void Update_is_one_step_of_the_space_whatever_the_game_time()
    {
        var ball = BallDropFixture.Sphere(null, "Ball", new Vector3(0, 100, 0), 0.5f);
        ball.Init();
        var space = DetfixPhysicsManager.Instance.Space!;

        _f.Host.Step(3.0);
        Assert.Equal(0, space.StepCount);
        DetfixPhysicsManager.Instance.Update();
        DetfixPhysicsManager.Instance.Update();

        Assert.Equal(2, space.StepCount);
        var oneStep = Fixed64.FromRaw(-842672619520) * Fixed64.FromRaw(68719476);
        Assert.Equal((oneStep * 2).RawValue, ball.PhyEntity!.LinearVelocity.Y.RawValue);
    }

    [Fact]
    public void Closing_and_opening_the_engine_physics_turns_both_float_physics_switches()
    {
        DetfixPhysicsManager.Instance.CloseEnginePhysics();
        Assert.False(PhysicsSettings.AutoSimulation);
        Assert.False(PhysicsSettings.AutoSyncTransforms);

        DetfixPhysicsManager.Instance.OpenEnginePhysics();
        Assert.True(PhysicsSettings.AutoSimulation);
        Assert.True(PhysicsSettings.AutoSyncTransforms);
    }

    [Fact]
    public void The_root_is_found_when_none_is_cached_and_found_again_once_the_cached_one_is_gone()
    {
        var manager = DetfixPhysicsManager.Instance;
        Assert.Null(manager.RootTransform);

        var first = BallDropFixture.UIRoot();
        Assert.Same(first, manager.RootTransform);

        var second = BallDropFixture.UIRoot();
        Assert.Same(first, manager.RootTransform);
        EngineObject.DestroyImmediate(first);
        Assert.Same(second, manager.RootTransform);
    }

    [Fact]
    public void Adding_or_removing_no_body_does_nothing()
    {
        DetfixPhysicsManager.Instance.AddEntityToPhyWorld(null);
        DetfixPhysicsManager.Instance.RemoveEntityFromPhyWorld(null);
        Assert.Empty(DetfixPhysicsManager.Instance.Space!.Bodies);
    }
}
