/*
 * Checks how the board starts, changes effect, suspends the roll generator and fires a ball. Tests
 * get the board from the fixture's LoadSampleBoard, which also steps one frame, so the assertions
 * see a board that has already started. Shots stay off until TriggerStaticObjPosUpdate is called,
 * and playing a known effect turns them off again. The generator tests cover both a living
 * generator and none at all, and step a frame after each Destroy before looking at the result.
 */
using Host.Games.BallDrop;
using Host.Games.ColorGame;
using Platform.Engine;
using Platform.FixedPhysics;
using PinkoBallGame;

namespace Host.Tests.Games.BallDrop.Pinko;

/// <summary>The older board's life, effects and shots on the sample board.</summary>
public sealed class PinkoBoardTests : IDisposable
{
    /// <summary>
    /// xUnit builds the class anew for each fact and each theory row, so every case has its own
    /// engine and its Dispose puts the static settings back.
    /// </summary>
    readonly PinkoFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void The_first_frame_enters_the_game_with_a_pool_of_forty_and_shots_off_until_the_scripts_place_the_board()
    {
        var board = _f.LoadSampleBoard();

        Assert.Equal(40, board.ballGoPool.Count);
        Assert.Equal(PinkoBallManager.EffectType.EnterGame, board.GetCurEffectState());
        Assert.True(board.enterGamePar!.ActiveSelf);
        Assert.False(board.enterSpecialStatePar!.ActiveSelf);
        Assert.False(board.canShot);
        Assert.Equal(0.01f, Time.FixedDeltaTime);
        board.TriggerStaticObjPosUpdate();
        Assert.True(board.canShot);
    }

    [Theory]
    [InlineData(2, 2, false, true)]
    [InlineData(1, 1, true, false)]
    public void An_effect_writes_the_state_and_both_effect_nodes_and_clears_shots(int effect, int state, bool enterShown, bool specialShown)
    {
        var board = _f.LoadSampleBoard();
        // Starting from the special state gives the row for effect 1 a real change to make. The
        // row for effect 2 repeats the current state, so there the cleared canShot is the visible
        // result.
        board.PlayPinkoBallEffect(PinkoBallManager.EffectType.EnterSpecialState);
        board.canShot = true;

        board.PlayPinkoBallEffect((PinkoBallManager.EffectType)effect);
        // The second identical call shows that an effect sets the nodes and does not toggle them.
        board.PlayPinkoBallEffect((PinkoBallManager.EffectType)effect);

        Assert.Equal(state, (int)board.curEffectState);
        Assert.Equal(enterShown, board.enterGamePar!.ActiveSelf);
        Assert.Equal(specialShown, board.enterSpecialStatePar!.ActiveSelf);
        Assert.False(board.canShot);
    }

    [Fact]
    public void An_unknown_effect_changes_nothing()
    {
        var board = _f.LoadSampleBoard();
        board.canShot = true;

        board.PlayPinkoBallEffect((PinkoBallManager.EffectType)3);

        Assert.Equal(PinkoBallManager.EffectType.EnterGame, board.curEffectState);
        Assert.True(board.enterGamePar!.ActiveSelf);
        Assert.True(board.canShot);
    }

    [Fact]
    public void The_roll_generator_holds_still_while_the_board_lives()
    {
        ColorGameDataGenerater.GetData(1, 3);
        _f.Frames(1);
        var generator = ColorGameDataGenerater.Instance!;
        var scene = generator.generatorMachineDic[ColorGameDataGenerater.GeneratorType.ClassicThree].sceneList.Single();

        var board = _f.LoadSampleBoard();
        Assert.False(generator.Node.ActiveSelf);
        Assert.False(scene.Node.ActiveSelf);
        // Exact float equality after five frames means that not even one small time step reached
        // the scene.
        float frozen = scene.timePassed;
        _f.Frames(5);
        Assert.Equal(frozen, scene.timePassed);

        EngineObject.Destroy(board.Node);
        _f.Frames(1);
        Assert.True(generator.Node.ActiveSelf);
        Assert.True(scene.Node.ActiveSelf);
        _f.Frames(2);
        Assert.True(scene.timePassed > frozen);
        // Instance is reached statically and the next test begins by requiring it to be null, so
        // the generator is not left behind.
        EngineObject.Destroy(generator.Node);
    }

    [Fact]
    public void Without_a_roll_generator_the_board_comes_and_goes_alone()
    {
        Assert.Null(ColorGameDataGenerater.Instance);
        var board = _f.LoadSampleBoard();
        _f.Frames(2);
        EngineObject.Destroy(board.Node);
        _f.Frames(1);

        Assert.Null(ColorGameDataGenerater.Instance);
        // The log is read after the frame that follows Destroy, so errors logged during the
        // board's removal count as well.
        Assert.DoesNotContain(_f.Log.Entries, e => e.Type is LogType.Error or LogType.Exception);
    }

    [Fact]
    public void A_shot_names_the_ball_gives_it_its_own_gravity_and_resets_body_then_item_by_one_message()
    {
        var board = _f.LoadSampleBoard();
        // A shot takes the last ball of the pool, so the expected item can be picked and dirtied
        // before firing.
        var ball = board.ballGoPool[^1];
        var item = ball.GetComponent<PinkoBallItem>()!;
        item.dataS.contactTimes = 7;
        item.rewardNum = 3;

        var fired = board.ShotPinkoBallWithParamAndRe(2, 40, (int)ForceDir.Right, 12, "1-4");

        Assert.Same(item, fired);
        Assert.Equal("PinkoBall1", ball.Name);
        Assert.Equal(0, item.dataS.contactTimes);
        Assert.Equal(0, item.rewardNum);
        Assert.Equal("1-4", item.shotDataStr);
        Assert.Equal(2, item.dataS.shotMachineId);
        Assert.Equal(40, item.dataS.shotForce);
        var body = item.Entity!.PhyEntity!;
        // Comparing the raw fixed-point integer makes a difference in the last bit fail, which a
        // rounded comparison would hide.
        Assert.Equal(-2106681548800L, body.PersonalGravity!.Value.Y.RawValue);
        Assert.True(item.InPlay);
    }
}
