/*
 * Checks how a recording scene throws, records and judges its dice, along with the slots, the tray
 * and the throw values around it. The judgement tests go through ThrownThenLaid, which starts a
 * real throw, stops the simulation and places the dice, after which RunToJudgement steps until the
 * state leaves Playing. Other tests call StartGame and RecordFrame directly and read curAnimData.
 * Stopping the simulation is a global setting, which the fixture's Dispose turns back on for the
 * next test.
 */
using System.Numerics;
using Host.Games.ColorGame;
using Platform.Engine;
using Platform.Physics;
using Platform.Rendering;
using Platform.Scene3D;
using State = Host.Games.ColorGame.ColorGameScene.ColorGameState;

namespace Host.Tests.Games.ColorGame;

/// <summary>
/// The recorder's judgement with the dice put down by hand: the physics is switched off after the
/// throw, so only what the test places decides the outcome.
/// </summary>
public sealed class ColorGameSceneTests : IDisposable
{
    static readonly Vector3[] MarkerNormals = [Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, -Vector3.UnitZ, -Vector3.UnitX, -Vector3.UnitY];

    readonly DiceFixture _dice = new();

    public void Dispose() => _dice.Dispose();

    /// <summary>
    /// The order matters: it is the order of the recording's top row, so index i here answers to
    /// top[i]. A count other than 6 gets the classic three.
    /// </summary>
    static List<ColorGameCube> Dice(ColorGameScene scene) =>
        scene.cubeNum == 6
            ? [scene.PlusCubeBottomLeft.cubeComponent!, scene.PlusCubeBottomMid.cubeComponent!, scene.PlusCubeBottomRight.cubeComponent!,
               scene.PlusCubeTopLeft.cubeComponent!, scene.PlusCubeTopMid.cubeComponent!, scene.PlusCubeTopRight.cubeComponent!]
            : [scene.ClassicCubeLeft.cubeComponent!, scene.ClassicCubeCenter.cubeComponent!, scene.ClassicCubeRight.cubeComponent!];

    // Thrown, then frozen: the physics stops and each die is laid on the floor with a face up.
    static ColorGameScene ThrownThenLaid(int count, params int[] facesUp)
    {
        var scene = ColorGameSceneTemplate.Build(hidden: true, cubeNum: count);
        // StartGame must come first: it puts the scene in Playing and records the origin frame.
        // Laying the dice earlier would be undone by the start.
        scene.StartGame();
        PhysicsSettings.AutoSimulation = false;
        var dice = Dice(scene);
        for (int i = 0; i < dice.Count; i++)
        {
            var node = dice[i].Node;
            // Dice stand 2 apart from x = -5, so six reach x = 5 without touching, and y = 0.5 is
            // half an edge above the floor.
            node.LocalPosition = new Vector3(-5 + 2 * i, 0.5f, 4);
            node.LocalRotation = EulerMath.FromTo(MarkerNormals[facesUp[i] - 1], Vector3.UnitY);
            // Ends the motion left from the throw, so the die counts as at rest; a velocity set
            // after this makes it count as moving again.
            dice[i].rigidbody!.Sleep();
        }
        return scene;
    }

    /// <summary>
    /// Judging begins at 3 s, so the last frame lies within a step or so of that. With three dice
    /// the last three tops stay 0.
    /// </summary>
    [Theory]
    [InlineData(3, new[] { 4, 1, 6 }, new[] { 4, 1, 6, 0, 0, 0 })]
    [InlineData(6, new[] { 2, 5, 3, 1, 6, 4 }, new[] { 2, 5, 3, 1, 6, 4 })]
    public void Dice_at_rest_and_flat_end_the_roll_at_the_first_judged_step_with_their_top_faces(int count, int[] facesUp, int[] top)
    {
        var scene = ThrownThenLaid(count, facesUp);
        _dice.RunToJudgement(scene);

        Assert.Equal(State.End, scene.State);
        var roll = scene.GetAnimData()!;
        Assert.Equal(top, roll.top);
        Assert.Equal(count, roll.sceneType);
        Assert.InRange(roll.frames[^1].time, 3f, 3.03f);
        Assert.True(scene.isGameStop());
    }

    [Fact]
    public void A_die_left_on_its_edge_fails_the_roll_at_the_first_judged_step()
    {
        var scene = ThrownThenLaid(3, 3, 3, 3);
        var edge = scene.ClassicCubeCenter.cubeComponent!.Node;
        // Half the diagonal of a unit square, about 0.707, is the centre height at which a cube
        // tilted by 45 degrees touches the floor with its edge.
        edge.LocalPosition = new Vector3(0, MathF.Sqrt(0.5f), 0);
        edge.LocalRotation = EulerMath.FromEuler(0, 0, 45);

        _dice.RunToJudgement(scene);

        Assert.Equal(State.Failed, scene.State);
        // Read from curAnimData because GetAnimData answers null for a failed roll.
        Assert.InRange(scene.curAnimData!.frames[^1].time, 3f, 3.03f);
        Assert.Null(scene.GetAnimData());
    }

    /// <summary>
    /// With the simulation off, the velocity is never used up and the dice never come to rest, so
    /// only the time limit can end the roll. It falls at about 750 steps, well inside the 1000 that
    /// RunToJudgement allows.
    /// </summary>
    [Fact]
    public void Dice_still_moving_after_15_seconds_give_up_the_roll_back_at_their_origins_frozen_with_gravity_off()
    {
        var scene = ThrownThenLaid(3, 3, 3, 3);
        foreach (var die in Dice(scene))
        {
            die.rigidbody!.velocity = new Vector3(0.3f, 0, 0);
        }

        int frames = _dice.RunToJudgement(scene);

        Assert.Equal(State.FatalError, scene.State);
        Assert.InRange(frames * DiceFixture.Step, 15, 15.1);
        foreach (var die in Dice(scene))
        {
            Assert.Equal(die.OriginPos, die.Node.LocalPosition);
            Assert.Equal(Quaternion.Identity, die.Node.LocalRotation);
            Assert.Equal(Vector3.Zero, die.rigidbody!.velocity);
            Assert.False(die.rigidbody.useGravity);
        }
        // With the physics back on, nothing drifts away from the origins.
        PhysicsSettings.AutoSimulation = true;
        _dice.Frames(30);
        Assert.All(Dice(scene), die => Assert.Equal(die.OriginPos, die.Node.LocalPosition));
    }

    [Fact]
    public void The_first_frame_holds_time_zero_and_the_origin_poses_with_a_classic_top_row_all_zero()
    {
        var scene = ColorGameSceneTemplate.Build(hidden: true);
        scene.StartGame();
        var first = scene.curAnimData!.frames.Single();

        Assert.Equal(0f, first.time);
        Assert.Equal(scene.ClassicCubeLeft.pos, first.lp);
        Assert.Equal(scene.ClassicCubeCenter.pos, first.mp);
        Assert.Equal(scene.ClassicCubeRight.pos, first.rp);
        Assert.Equal(Quaternion.Identity, first.mr);
        // The default quaternion is all zeros, not Identity: the unused top row is left unset,
        // while the classic dice get a real rotation.
        Assert.Equal(default, first.mtr);
        Assert.Equal(Vector3.Zero, first.ltp);
        Assert.False(first.used);
    }

    /// <summary>
    /// Contacts at 5 and 5.15 s count as one, at 5 and 5.25 s as two. RecordFrame moves the die's
    /// flag into the frame and clears it, so a flag in the second frame can only come from the
    /// second contact.
    /// </summary>
    [Theory]
    [InlineData(0.15f, 1)]
    [InlineData(0.25f, 2)]
    public void Contacts_of_one_die_closer_than_a_fifth_of_a_second_flag_one_frame(float gap, int flagged)
    {
        var scene = ColorGameSceneTemplate.Build(hidden: true);
        scene.StartGame();
        var die = scene.ClassicCubeLeft.cubeComponent!;
        die.CountContact(5f);
        scene.RecordFrame();
        die.CountContact(5f + gap);
        scene.RecordFrame();

        Assert.Equal(flagged, scene.curAnimData!.frames.Count(f => f.isCollision));
        Assert.False(die.isCollision);
    }

    [Theory]
    [InlineData(State.NotStart)]
    [InlineData(State.Playing)]
    [InlineData(State.Failed)]
    [InlineData(State.FatalError)]
    [InlineData(State.RoomPlaying)]
    public void Only_an_ended_scene_hands_out_its_roll(State state)
    {
        var scene = ColorGameSceneTemplate.Build(hidden: true);
        scene.StartGame();
        // The state is forced by hand over one and the same recording, so the answer depends on
        // the state alone.
        scene.GameState = (int)state;
        Assert.Null(scene.GetAnimData());
        scene.GameState = (int)State.End;
        Assert.Same(scene.curAnimData, scene.GetAnimData());
    }

    [Fact]
    public void A_slot_without_its_component_finds_it_and_still_starts_the_die_at_its_own_position()
    {
        var scene = ColorGameSceneTemplate.Build(hidden: true);
        var die = scene.ClassicCubeRight.cubeObj!;
        scene.ClassicCubeRight.cubeComponent = null;
        // Moved off its place first, so that the last check proves InitScene put it back.
        die.LocalPosition = Vector3.Zero;

        scene.InitScene(3);

        Assert.Same(die.GetComponent<ColorGameCube>(), scene.ClassicCubeRight.cubeComponent);
        Assert.Equal(scene.ClassicCubeRight.pos, die.LocalPosition);
    }

    [Fact]
    public void A_hidden_scene_has_nothing_that_draws_and_a_room_scene_shows_only_its_set()
    {
        var hidden = ColorGameSceneTemplate.Build(hidden: true);
        // Passing true includes inactive nodes, so drawing must be disabled on the components
        // themselves and not merely hidden by an inactive parent.
        Assert.DoesNotContain(hidden.Node.GetComponentsInChildren<Camera>(true), c => c.Enabled);
        Assert.DoesNotContain(hidden.Node.GetComponentsInChildren<ShapeRenderer>(true), s => s.Enabled);
        Assert.DoesNotContain(hidden.Node.GetComponentsInChildren<Light>(true), l => l.Enabled);

        var room = ColorGameSceneTemplate.Build(cubeNum: 6);
        Assert.True(room.plusCubesObj!.ActiveSelf);
        Assert.False(room.classicCubesObj!.ActiveSelf);
        Assert.Contains(room.Node.GetComponentsInChildren<ShapeRenderer>(), s => s.IsActiveAndEnabled);
    }

    /// <summary>
    /// The 5000 seeded draws must come within 0.1 of both ends, which shows that neither sign is
    /// left out.
    /// </summary>
    [Fact]
    public void Throw_components_are_never_zero_and_reach_both_ways()
    {
        EngineRandom.InitState(7);
        var draws = Enumerable.Range(0, 5000).Select(_ => ColorGameScene.GetRandomForceValue()).ToList();
        Assert.All(draws, v => Assert.True(v != 0 && v >= -1.9991f && v <= 2f, $"{v}"));
        Assert.Contains(draws, v => v < -1.9f);
        Assert.Contains(draws, v => v > 1.9f);
    }

    [Fact]
    public void The_tray_spins_about_a_third_of_a_turn_and_goes_back_to_its_pose()
    {
        var scene = ColorGameSceneTemplate.Build(hidden: true);
        var tray = scene.handDrail!;
        var start = tray.Node.LocalRotation;
        tray.OnStart();
        // 20 frames of 1/30 s make two thirds of a second, by which time the spin has stopped by
        // itself.
        _dice.Host.Step(1.0 / 30, 20);

        // The angle between two rotations is twice the arc cosine of their dot product: 0.5 gives
        // 120 degrees. The clamp keeps a rounding excess above 1 from turning into NaN.
        float turned = 2 * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(start, tray.Node.LocalRotation)), 0, 1)) * 180 / MathF.PI;
        Assert.InRange(turned, 108f, 121f);
        Assert.False(tray.isBeginRotate);
        tray.ResetPostion();
        Assert.Equal(start, tray.Node.LocalRotation);
    }
}
