/*
 * Checks the sample Plinko board on a headless engine: the settings it takes over while it lives,
 * its claim on the physics space, the ball pool, launch velocities and the recharge rings. A test
 * loads the board through the fixture, which has already stepped one frame when it hands the board
 * back, then drives it and reads its fields and physics bodies directly. Time step, simulation
 * switch, pool size and manager instances are static, so the fixture's Dispose must reset them
 * between tests. Where a node is destroyed, a frame is stepped before its effects are checked.
 */
using System.Numerics;
using Host.Games.BallDrop;
using Host.Games.ColorGame;
using Platform.Engine;
using Platform.FixedPhysics;
using Platform.Physics;
using Platform.Widgets;

namespace Host.Tests.Games.BallDrop.Plinko;

public sealed class PlinkoBoardTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for a test case, so each test and each InlineData
    /// row starts on its own engine and physics space.
    /// </summary>
    readonly PlinkoFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// In the first row the fourth add would reach 120 and stops at 100. In the second, 0 - 20
    /// stops at 0 and 50 - 80 stops at 0 again. The clamped value is what carries over: had -20
    /// been kept, adding 50 would give 30 and not 50.
    /// </summary>
    [Theory]
    [InlineData(new[] { 30, 30, 30, 30 }, new[] { 30, 60, 90, 100 })]
    [InlineData(new[] { -20, 50, -80 }, new[] { 0, 50, 0 })]
    public void Recharge_power_is_clamped_to_0_100_and_redraws_both_rings(int[] adds, int[] expected)
    {
        var board = _f.LoadSampleBoard();
        for (int i = 0; i < adds.Length; i++)
        {
            board.AddRechargePower(adds[i]);
            Assert.Equal(expected[i], board.rechargePower);
            // The f suffix matters: 30 / 100f is a fill of 0.3, while whole-number division would
            // give 0 for anything below 100.
            Assert.Equal(expected[i] / 100f, board.rechargeNode!.firstRingSp!.fillAmount);
            Assert.Equal(expected[i] / 100f, board.rechargeNode.secondRingSp!.fillAmount);
        }
        board.SetRechargeValue(-5);
        Assert.Equal(0, board.rechargePower);
        // The property setter stores the number as given: 150 passes the upper limit, and the ring
        // keeps the 0 drawn by SetRechargeValue. Code that needs the clamp and the redraw has to
        // use the methods.
        board.RechargePower = 150;
        Assert.Equal(150, board.rechargePower);
        Assert.Equal(0f, board.rechargeNode!.firstRingSp!.fillAmount);
    }

    [Fact]
    public void Creation_first_frame_and_destruction_set_and_restore_the_engine_settings()
    {
        // Differs from the 0.02 the board sets, so the last checks show that the earlier value was
        // put back and not a fixed one.
        Time.FixedDeltaTime = 0.025f;
        var board = _f.LoadSampleBoard();

        Assert.Equal(0.02f, DetfixPhysicsOptions.FixedUpdateDuration);
        Assert.Equal(0.02f, Time.FixedDeltaTime);
        Assert.False(PhysicsSettings.AutoSimulation);
        Assert.True(DetfixPhysicsManager.Instance.Space!.BroadPhase.noReconstructNodeTree);
        Assert.Equal(PlinkoBallManager.CacheBallCount, board.ballGoPool.Count);
        Assert.False(board.HasRunningBall());

        EngineObject.Destroy(board.Node);
        _f.Frames(1);
        Assert.Equal(0.01f, DetfixPhysicsOptions.FixedUpdateDuration);
        Assert.Equal(0.025f, Time.FixedDeltaTime);
        Assert.True(PhysicsSettings.AutoSimulation);
        // A claim by an unrelated object succeeds because the destroyed board has let go of the
        // space; while a board lives the same call returns false.
        Assert.True(DetfixPhysicsManager.Instance.TryClaimSpace(new object()));
    }

    /// <summary>
    /// Both the generator and its scene are switched off with the board's creation and on again
    /// with its destruction. The scene must be in Playing first, or a clock that stands still would
    /// prove nothing.
    /// </summary>
    [Fact]
    public void The_roll_generator_holds_still_while_the_board_lives()
    {
        ColorGameDataGenerater.GetData(1, 3);
        _f.Frames(1);
        var generator = ColorGameDataGenerater.Instance!;
        var scene = generator.generatorMachineDic[ColorGameDataGenerater.GeneratorType.ClassicThree].sceneList.Single();
        Assert.Equal(ColorGameScene.ColorGameState.Playing, scene.State);

        var board = _f.LoadSampleBoard();
        Assert.False(generator.Node.ActiveSelf);
        Assert.False(scene.Node.ActiveSelf);
        float frozen = scene.timePassed;
        _f.Frames(5);
        Assert.Equal(frozen, scene.timePassed);

        EngineObject.Destroy(board.Node);
        _f.Frames(1);
        Assert.True(generator.Node.ActiveSelf);
        Assert.True(scene.Node.ActiveSelf);
        _f.Frames(2);
        Assert.True(scene.timePassed > frozen);
        // The generator is not part of the board's tree and outlives it, so the test removes it
        // itself.
        EngineObject.Destroy(generator.Node);
    }

    [Fact]
    public void The_space_holds_the_active_bodies_in_tree_order_and_the_inactive_template_has_none()
    {
        var board = _f.LoadSampleBoard();
        var expected = board.Node.GetComponentsInChildren<DetfixPhysicsBaseEntity>();
        var bodies = DetfixPhysicsManager.Instance.Space!.Bodies;

        Assert.Equal(expected.Count, bodies.Count);
        for (int i = 0; i < bodies.Count; i++)
        {
            // Comparing by index pins the order as well as the set: the same bodies added in
            // another order would fail here.
            Assert.Same(expected[i].PhyEntity, bodies[i]);
        }
        var template = board.PlinkoBallPre!.GetComponent<DetfixPhysicsSphereEntity>()!;
        Assert.Null(template.PhyEntity);
    }

    /// <summary>
    /// The refused board must go without undoing the first one's work: the instance is still the
    /// first board and the time step is still 0.02 after the second node is gone.
    /// </summary>
    [Fact]
    public void A_second_board_is_refused_while_one_steps_the_space()
    {
        var board = _f.LoadSampleBoard();
        Assert.False(DetfixPhysicsManager.Instance.TryClaimSpace(new object()));

        var second = new Node("SecondBoard");
        second.AddComponent<PlinkoBallManager>();
        _f.Frames(1);

        Assert.False(second.IsAlive);
        Assert.Same(board, PlinkoBallManager.Instance);
        Assert.True(_f.Log.Contains(LogType.Warning, "second one, 'SecondBoard'"));
        Assert.Equal(0.02f, Time.FixedDeltaTime);
    }

    [Fact]
    public void An_empty_pool_refuses_the_shot_and_a_given_back_ball_is_the_next_one_fired()
    {
        // Has to be set before the board is loaded, because the pool is filled during loading.
        PlinkoBallManager.CacheBallCount = 3;
        var board = _f.LoadSampleBoard();
        var launcher = board.shotPosList[1];
        var fired = new List<Node>();
        for (int i = 0; i < 3; i++)
        {
            fired.Add(board.ShotPlinkoBallWithParam(launcher, 5, 0, 0, "0-1", 0));
        }

        Assert.Throws<InvalidOperationException>(() => board.ShotPlinkoBallWithParam(launcher, 5, 0, 0, "0-1", 0));
        Assert.Equal("PlinkoBall3", fired[2].Name);
        // The pool is still empty here, yet the exception is about the launcher index, which tells
        // the two refusals apart.
        Assert.Throws<ArgumentOutOfRangeException>(() => board.ShotPlinkoBallWithParamAndRe(9, 5, 0, 0, "0-1"));
        Assert.True(board.HasRunningBall());

        // This is the one free ball, so the next shot must reuse its node. The name is new all the
        // same, and it is 4 because the refused shots used up no number.
        board.GiveBackBall(fired[1]);
        var again = board.ShotPlinkoBallWithParam(launcher, 5, 0, 0, "0-1", 0);
        Assert.Same(fired[1], again);
        Assert.Equal("PlinkoBall4", again.Name);
    }

    [Fact]
    public void Ball_names_keep_counting_across_games()
    {
        var board = _f.LoadSampleBoard();
        for (int i = 0; i < 40; i++)
        {
            board.GiveBackBall(board.ShotPlinkoBallWithParam(board.shotPosList[0], 5, 0, 0, string.Empty, 0));
        }
        // Setting the ball count of a game leaves the name counter alone: 40 earlier shots plus 3
        // give PlinkoBall43. Giving balls back at once keeps the pool from running dry.
        board.SetCurGameBallNum(3);
        Node? third = null;
        for (int i = 0; i < 3; i++)
        {
            third = board.ShotPlinkoBallWithParam(board.shotPosList[0], 5, 0, 0, string.Empty, 0);
        }
        Assert.Equal("PlinkoBall43", third!.Name);
    }

    /// <summary>
    /// No frame is stepped between the shot and the checks, so gravity has not yet acted and the
    /// velocity is the launch impulse alone: force 8 becomes 800 downwards.
    /// </summary>
    [Fact]
    public void A_shot_force_of_8_changes_the_velocity_by_800_over_the_mass_and_the_side_force_waits()
    {
        var board = _f.LoadSampleBoard();
        var node = board.ShotPlinkoBallWithParam(board.shotPosList[2], 8, 2, 40, "1-9", 7);
        var item = node.GetComponent<PlinkoBallItem>()!;
        var body = item.Entity!.PhyEntity!;

        // The impulse (0, -800, 0) times the body's inverse mass.
        var expected = Fixed64.FromInt(-800) * body.InverseMass;
        Assert.Equal(Fixed64.Zero, body.LinearVelocity.X);
        Assert.Equal(expected.RawValue, body.LinearVelocity.Y.RawValue);
        // Side 2 with strength 40 is kept on the item as +40 along X; the zero X velocity above
        // shows that it has not been applied.
        Assert.Equal(new Vector3(40, 0, 0), item.efForce);
        Assert.Equal("1-9", item.shotDataStr);
        Assert.Equal(7, item.GetRewardNum());
        Assert.Same(board.shotPosList[2], node.Parent);
    }

    [Fact]
    public void A_given_back_ball_sleeps_at_the_pool_without_own_gravity()
    {
        var board = _f.LoadSampleBoard();
        var node = board.ShotPlinkoBallWithParam(board.shotPosList[0], 5, 0, 0, string.Empty, 0);
        // Ten frames set the ball moving, so the checks below see a ball that GiveBackBall stopped
        // and not one that had yet to start.
        _f.Frames(10);
        board.GiveBackBall(node);
        var body = node.GetComponent<DetfixPhysicsSphereEntity>()!;

        Assert.Same(board.ballPoolTF, node.Parent);
        Assert.False(body.canUpdatePos);
        Assert.False(body.PhyEntity!.Island!.IsActive);
        Assert.Equal(FixedVector3.Zero, body.PhyEntity.PersonalGravity);
    }

    [Fact]
    public void Moving_the_board_nodes_does_not_touch_a_ball_in_flight()
    {
        var board = _f.LoadSampleBoard();
        var node = board.ShotPlinkoBallWithParam(board.shotPosList[0], 5, 0, 0, string.Empty, 0);
        _f.Frames(5);
        var body = node.GetComponent<DetfixPhysicsSphereEntity>()!.PhyEntity!;
        var before = body.Position;
        var pin = board.Node.FindPath("Field/Pin0_0")!;
        pin.LocalPosition += new Vector3(3, 0, 0);

        // Pushes the moved nodes' positions into their bodies. The flying ball has to be left out,
        // since being set back to a node position would alter its path.
        board.TriggerStaticObjPosUpdate();

        Assert.Equal(before, body.Position);
        Assert.Equal(MathConverterPoint(pin), pin.GetComponent<DetfixPhysicsSphereEntity>()!.PhyEntity!.Position);
        Assert.True(board.canShot);
    }

    /// <summary>
    /// Uses the world position, not LocalPosition, because bodies are placed in the coordinates of
    /// the space.
    /// </summary>
    static FixedVector3 MathConverterPoint(Node node) => ConversionHelper.MathConverter.Convert(node.Position);
}
