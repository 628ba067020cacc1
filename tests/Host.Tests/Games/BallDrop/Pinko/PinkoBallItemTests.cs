using Host.Games.BallDrop;
using Platform.Audio;
using Platform.Engine;
using Platform.FixedPhysics;
using PinkoBallGame;

namespace Host.Tests.Games.BallDrop.Pinko;

/// <summary>Contact ends handed to a fired ball of the older board by hand, from nodes that count their effects.</summary>
public sealed class PinkoBallItemTests : IDisposable
{
    readonly PinkoFixture _f = new();
    readonly List<object?> _notices = new();
    readonly PinkoBallManager _board;

    public PinkoBallItemTests()
    {
        PinkoBallManager.onBallDownOver += OnBallDownOver;
        _board = _f.LoadSampleBoard();
        var audio = PinkoBallAudioManager.Instance;
        audio.contactNodeSrc = Source("contact");
        audio.downHoleSrc = Source("hole");
        audio.bigNodeAudioSrc = Source("big");
    }

    public void Dispose()
    {
        PinkoBallManager.onBallDownOver -= OnBallDownOver;
        _f.Dispose();
    }

    [Fact]
    public void A_contact_that_ends_in_the_first_physics_step_counts()
    {
        var item = Fire();
        var node = Kind(PinkoBallNodeType.NormalNode);
        while (item.StepsInFlight < 1)
        {
            _f.Host.Step(0.005);
        }
        Assert.Equal(1, item.StepsInFlight);

        PinkoFixture.Touch(item, node);

        Assert.Equal(1, node.Effects);
        Assert.Equal(["contact"], _f.Audio.Played);
    }

    [Theory]
    [InlineData(true, 70, 70)]
    [InlineData(false, 70, 0)]
    public void The_landing_notice_carries_the_reward_given_at_the_shot_and_zero_from_the_forms_without_one(bool withReward, int reward, int expected)
    {
        _board.SetCurGameBallNum(3);
        var item = withReward ? Fire(reward: reward) : _board.ShotPinkoBallWithParamAndRe(PinkoFixture.FarLauncher(_board), 5, 0, 0);
        var hole = Kind(PinkoBallNodeType.ResultNode, RewardResultType.Result7);

        PinkoFixture.Touch(item, hole);

        Assert.Equal([(object)expected], _notices);
        Assert.Equal(2, _board.curGameBallNum);
        Assert.Equal(RewardResultType.Result7, item.dataS.resultType);
        Assert.Equal(["hole"], _f.Audio.Played);
        Assert.Equal(1, hole.Effects);
        Assert.Same(_board.ballPoolTF, item.Node.Parent);
    }

    [Fact]
    public void A_side_force_node_plays_its_sound_every_time_and_pushes_only_the_first_time()
    {
        var item = Fire(ForceDir.Left, 30);
        var first = Kind(PinkoBallNodeType.EFNode);
        var second = Kind(PinkoBallNodeType.EFNode);
        _f.Host.Step(0.05);
        var body = item.Entity!.PhyEntity!;
        var before = body.LinearVelocity;

        PinkoFixture.Touch(item, first);
        var afterFirst = body.LinearVelocity;
        PinkoFixture.Touch(item, second);

        var change = (Fixed64.FromInt(-3000) * body.InverseMass).RawValue;
        Assert.Equal(before.X.RawValue + change, afterFirst.X.RawValue);
        Assert.Equal(afterFirst, body.LinearVelocity);
        Assert.Equal(["contact", "contact"], _f.Audio.Played);
        Assert.Equal(2, first.Effects + second.Effects);
    }

    [Theory]
    [InlineData(true, 50)]
    [InlineData(false, 0)]
    public void A_recharge_contact_counts_and_plays_its_sound_whether_or_not_the_board_recharges(bool canRecharge, int power)
    {
        var item = Fire();
        _board.SetCanRechargeState(canRecharge);
        var ring = Kind(PinkoBallNodeType.RechargePowerNode);

        PinkoFixture.Touch(item, ring);
        PinkoFixture.Touch(item, ring);

        Assert.Equal(2, item.dataS.contactTimes);
        Assert.Equal(power, _board.rechargePower);
        Assert.Equal(["big", "big"], _f.Audio.Played);
    }

    [Fact]
    public void A_landed_ball_ignores_every_later_contact_end_and_enters_the_pool_once()
    {
        _board.SetCurGameBallNum(5);
        int pooled = _board.ballGoPool.Count;
        var item = Fire(reward: 9);
        var hole = Kind(PinkoBallNodeType.ResultNode, RewardResultType.Result2);

        PinkoFixture.Touch(item, hole);
        // The move to the pool ends the hole contact once more.
        item.ConllisionEndedNotify(item.Entity!.PhyEntity!, PinkoFixture.Body(hole), default);
        PinkoFixture.Touch(item, hole);
        item.RecycleItem();

        Assert.Single(_notices);
        Assert.Equal(4, _board.curGameBallNum);
        Assert.Equal(pooled, _board.ballGoPool.Count);
        Assert.Single(_board.ballGoPool, n => ReferenceEquals(n, item.Node));
        var a = _board.ShotPinkoBallWithParamAndRe(0, 5, 0, 0, string.Empty);
        var b = _board.ShotPinkoBallWithParamAndRe(0, 5, 0, 0, string.Empty);
        Assert.NotSame(a, b);
    }

    [Fact]
    public void A_contact_open_since_the_last_flight_does_not_land_the_ball_at_its_next_shot()
    {
        var item = Fire();
        var hole = Kind(PinkoBallNodeType.ResultNode, RewardResultType.Result3);
        item.ContactCreatedNotify(item.Entity!.PhyEntity!, PinkoFixture.Body(hole), default, default);
        item.RecycleItem();
        // The pool hands out its last ball first: the same one flies again.
        _board.ShotPinkoBallWithParam(PinkoFixture.FarLauncher(_board), 5, 0, 0, string.Empty, 1);
        Assert.Equal("FarLauncher", item.Node.Parent!.Name);

        item.ConllisionEndedNotify(item.Entity!.PhyEntity!, PinkoFixture.Body(hole), default);

        Assert.Empty(_notices);
        Assert.True(item.InPlay);
    }

    [Fact]
    public void A_ball_at_its_recycle_time_goes_back_without_landing()
    {
        var item = Fire();
        var hole = Kind(PinkoBallNodeType.ResultNode);
        item.ContactCreatedNotify(item.Entity!.PhyEntity!, PinkoFixture.Body(hole), default, default);

        _f.Host.Step(PinkoFixture.Frame, (int)(PinkoBallItem.RecycleSeconds / PinkoFixture.Frame) + 2);
        item.ConllisionEndedNotify(item.Entity!.PhyEntity!, PinkoFixture.Body(hole), default);

        Assert.False(item.InPlay);
        Assert.Same(_board.ballPoolTF, item.Node.Parent);
        Assert.Empty(_notices);
    }

    PinkoBallItem Fire(ForceDir dir = ForceDir.Empty, int strength = 0, int reward = 0)
    {
        int before = _board.ballGoPool.Count;
        var ball = _board.ballGoPool[^1];
        _board.ShotPinkoBallWithParam(PinkoFixture.FarLauncher(_board), 5, (int)dir, strength, "0-9", reward);
        Assert.Equal(before - 1, _board.ballGoPool.Count);
        return ball.GetComponent<PinkoBallItem>()!;
    }

    AudioSource Source(string name)
    {
        var source = _board.Node.AddComponent<AudioSource>();
        source.clip = AudioClip.Create(name, 100, 1, 8000, false);
        return source;
    }

    static CountingNode Kind(PinkoBallNodeType type, RewardResultType result = RewardResultType.Result1)
    {
        var node = new Node("Node" + type);
        var kind = node.AddComponent<CountingNode>();
        kind.nodeType = type;
        kind.rewardResultType = result;
        return kind;
    }

    void OnBallDownOver(string id, object? args)
    {
        Assert.Equal("OnBallDownOver", id);
        _notices.Add(args);
    }

    sealed class CountingNode : PinkoBallNode
    {
        public int Effects { get; private set; }

        public override void PlayContactEffect() => Effects++;
    }
}
