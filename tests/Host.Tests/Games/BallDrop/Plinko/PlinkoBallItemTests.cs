/*
 * Checks what a fired ball does when its contact with each kind of board node ends: side force,
 * recharge, landing, filtering and the time limit. A typical test calls Fire, lets StepUntil bring
 * the ball to a chosen physics step, then has End report a contact with a node built by Kind. The
 * order matters, because contacts ending too soon after the shot are ignored. Landing notices come
 * through a static event and are stored with the state of the board and ball at that moment.
 */
using System.Numerics;
using Host.Games.BallDrop;
using Platform.Engine;
using Platform.FixedPhysics;
using PlinkoBallGame;

namespace Host.Tests.Games.BallDrop.Plinko;

/// <summary>Contact ends handed to a fired ball by hand, from board nodes that count their effects.</summary>
public sealed class PlinkoBallItemTests : IDisposable
{
    readonly PlinkoFixture _f = new();
    /// <summary>
    /// Each entry is a snapshot taken inside the event, since the count, result and recycle state
    /// change right after it.
    /// </summary>
    readonly List<(string Id, object? Args, int Count, RewardResultType Result, bool Placed)> _notices = new();
    PlinkoBallManager? _board;

    /// <summary>
    /// The event is static, so Dispose must unsubscribe or this instance would go on receiving the
    /// landings of later tests.
    /// </summary>
    public PlinkoBallItemTests() => PlinkoBallManager.onBallDownOver += OnBallDownOver;

    public void Dispose()
    {
        PlinkoBallManager.onBallDownOver -= OnBallDownOver;
        _f.Dispose();
    }

    [Theory]
    [InlineData(4, false)]
    [InlineData(5, true)]
    public void A_contact_ending_within_five_physics_steps_of_the_shot_counts_for_nothing(int steps, bool counted)
    {
        var item = Fire();
        var node = Kind(PlinkoBallNodeType.NormalNode);
        StepUntil(item, steps);

        End(item, node);

        Assert.Equal(counted ? 1 : 0, node.Effects);
    }

    [Fact]
    public void The_side_force_acts_at_the_first_side_force_node_only_and_both_play_their_effect()
    {
        var item = Fire(ForceDir.Left, 30);
        var first = Kind(PlinkoBallNodeType.EFNode);
        var second = Kind(PlinkoBallNodeType.EFNode);
        StepUntil(item, 6);
        var body = item.Entity!.PhyEntity!;
        var before = body.LinearVelocity;

        End(item, first);
        var afterFirst = body.LinearVelocity;
        End(item, second);

        // A strength of 30 to the left acts as an impulse of -3000, a hundred times the strength,
        // and multiplying by the inverse mass gives the velocity change.
        var change = (Fixed64.FromInt(-3000) * body.InverseMass).RawValue;
        Assert.Equal(before.X.RawValue + change, afterFirst.X.RawValue);
        // The second node must leave the velocity exactly as it was, because the ball has already
        // used its side force.
        Assert.Equal(afterFirst, body.LinearVelocity);
        Assert.True(item.isUseEfForce);
        Assert.Equal(1, first.Effects);
        Assert.Equal(1, second.Effects);
    }

    [Theory]
    [InlineData(true, 25, 1)]
    [InlineData(false, 0, 0)]
    public void A_recharge_contact_counts_even_when_the_board_does_not_recharge(bool canRecharge, int power, int effects)
    {
        var item = Fire();
        _board!.SetCanRechargeState(canRecharge);
        var ring = Kind(PlinkoBallNodeType.RechargePowerNode);
        StepUntil(item, 6);

        End(item, ring);
        End(item, ring);

        // Both contacts count in either row, but the effect and the 25 power per contact need
        // recharging to be on, which gives 50 or 0.
        Assert.Equal(2, item.dataS.contactTimes);
        Assert.Equal(effects * 2, ring.Effects);
        Assert.Equal(power * 2, _board.rechargePower);
    }

    [Fact]
    public void A_landing_notices_the_scripts_before_the_count_drops_then_hands_its_record_to_the_tool_it_creates()
    {
        // No tool exists beforehand, so the one found after the landing was created by it.
        Assert.False(PlinkoBallTestManager.IsValid);
        _board = _f.LoadSampleBoard();
        _board.SetCurGameBallNum(3);
        var item = Fire();
        var hole = Kind(PlinkoBallNodeType.ResultNode, RewardResultType.Result9);
        StepUntil(item, 60);

        End(item, hole);

        var notice = Assert.Single(_notices);
        Assert.Equal("OnBallDownOver", notice.Id);
        Assert.Same(item.Node, notice.Args);
        // The notice still sees 3 balls, an empty result and a ball not yet recycled; the values
        // checked below are set after the listeners have run.
        Assert.Equal(3, notice.Count);
        Assert.Equal(RewardResultType.Empty, notice.Result);
        Assert.True(notice.Placed);
        Assert.Equal(2, _board.curGameBallNum);
        Assert.Equal(RewardResultType.Result9, item.dataS.resultType);
        // The flight time comes from the physics steps: 60 steps of 0.02 make 1.2 seconds.
        Assert.Equal(60 * 0.02f, item.dataS.durationTime, 5);
        Assert.Equal(1, hole.Effects);
        Assert.True(item.isRecycle);
        Assert.Same(_board.ballPoolTF, item.Node.Parent);
        Assert.True(PlinkoBallTestManager.IsValid);
        // The landing was judged once, and whether it was right or wrong does not matter here.
        Assert.Equal(1, PlinkoBallTestManager.Instance.rightCount + PlinkoBallTestManager.Instance.errorCount);
        // A game shot is no sweep: the tool keeps no record of it.
        Assert.Empty(PlinkoBallTestManager.Instance.testDataDic);

        // A further contact end on a recycled ball must not raise a second notice.
        End(item, hole);
        Assert.Single(_notices);
    }

    [Fact]
    public void A_filter_node_takes_the_ball_without_a_notice_and_with_result_0()
    {
        _board = _f.LoadSampleBoard();
        _board.SetCurGameBallNum(2);
        var item = Fire();
        // A result is set beforehand, so the Empty asserted below shows that the filter cleared
        // it.
        item.dataS.resultType = RewardResultType.Result4;
        var filter = Kind(PlinkoBallNodeType.Filtrate);
        StepUntil(item, 10);

        End(item, filter);

        Assert.Empty(_notices);
        Assert.Equal(1, _board.curGameBallNum);
        Assert.Equal(RewardResultType.Empty, item.dataS.resultType);
        Assert.Equal(1, filter.Effects);
        Assert.True(item.isRecycle);
    }

    [Fact]
    public void A_ball_that_never_lands_goes_back_after_20_seconds_and_nothing_else_changes()
    {
        _board = _f.LoadSampleBoard();
        _board.SetCurGameBallNum(1);
        var item = Fire();
        // Held in the air by a solver-free pose: it cannot reach a hole.
        item.Entity!.ApplySingleGravity(0);
        item.Entity.PhyEntity!.LinearVelocity = FixedVector3.Zero;
        // The ball must still be out after 599 frames and back two frames later, which brackets
        // the 20 seconds closely.
        _f.Frames(599);
        Assert.False(item.isRecycle);

        _f.Frames(2);

        Assert.True(item.isRecycle);
        Assert.Same(_board.ballPoolTF, item.Node.Parent);
        Assert.False(_board.HasRunningBall());
        // Running out of time is not a landing, so the game's ball count stays at 1 and no tool is
        // created.
        Assert.Equal(1, _board.curGameBallNum);
        Assert.Empty(_notices);
        Assert.False(PlinkoBallTestManager.IsValid);
    }

    [Fact]
    public void Set_params_keeps_any_direction_and_strength_but_only_left_and_right_push()
    {
        _board = _f.LoadSampleBoard();
        var item = Fire();

        // Direction 3 is Down: it is stored in the record with its strength, but the force vector
        // stays zero.
        item.SetParams(3, 5);
        Assert.Equal(ForceDir.Down, item.dataS.efForceDir);
        Assert.Equal(5, item.dataS.efForceStrength);
        Assert.Equal(Vector3.Zero, item.efForce);
        item.SetParams(1, 5);
        Assert.Equal(new Vector3(-5, 0, 0), item.efForce);
    }

    PlinkoBallItem Fire(ForceDir dir = ForceDir.Empty, int strength = 0)
    {
        // A test that needs a ball count loads the board first; otherwise it is loaded here.
        _board ??= _f.LoadSampleBoard();
        // Parked far from every board node, so only the contact ends given by hand reach it.
        var launcher = new Node("FarLauncher");
        launcher.SetParent(_board.Node, keepWorld: false);
        launcher.LocalPosition = new Vector3(5000, 5000, 0);
        var node = _board.ShotPlinkoBallWithParam(launcher, 5, (int)dir, strength, "0-9", 0);
        return node.GetComponent<PlinkoBallItem>()!;
    }

    void StepUntil(PlinkoBallItem item, int steps)
    {
        // Stepping by 0.02 advances the flight one physics step at a time, and the assertion after
        // the loop catches an overshoot.
        while (item.StepsInFlight < steps)
        {
            _f.Host.Step(0.02);
        }
        Assert.Equal(steps, item.StepsInFlight);
    }

    static CountingNode Kind(PlinkoBallNodeType type, RewardResultType result = RewardResultType.Result1)
    {
        var node = new Node("Node" + type);
        var kind = node.AddComponent<CountingNode>();
        kind.nodeType = type;
        kind.rewardResultType = result;
        return kind;
    }

    static void End(PlinkoBallItem item, PlinkoBallNode node)
    {
        // The ball finds the node through the body's scene node, so a bare sphere without a place
        // in the physics space is enough.
        var other = new SphereBody(FixedVector3.Zero, Fixed64.One);
        other.SetSceneNode(node.Node);
        item.ConllisionEndedNotify(item.Entity!.PhyEntity!, other, default);
    }

    void OnBallDownOver(string id, object? args)
    {
        var item = (args as Node)?.GetComponent<PlinkoBallItem>();
        // The count falls back to -1 when no board is set, which no expected count can match.
        _notices.Add((id, args, _board?.curGameBallNum ?? -1, item?.dataS.resultType ?? RewardResultType.Empty, item is not null && !item.isRecycle));
    }
}
