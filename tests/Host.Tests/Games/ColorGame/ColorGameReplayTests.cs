/*
 * Exercises the room side of the dice game: a scene built from the template gets a hand-made
 * recording and three colour names through DoRestar, and DiceFixture then steps the engine 0.02 s
 * at a time. Slide supplies recordings whose left die sits at x = frame number, so its position
 * tells how far the replay has come. The re-skin tests compare the child model's rotation with
 * expected turns or colours. Contact notices arrive through a static event, so the constructor
 * subscribes and Dispose unsubscribes before the fixture goes.
 */
using System.Numerics;
using Host.Games.ColorGame;
using Host.UI;
using Platform.Engine;
using Platform.Physics;
using Platform.Rendering;
using Platform.Scene3D;
using State = Host.Games.ColorGame.ColorGameScene.ColorGameState;

namespace Host.Tests.Games.ColorGame;

/// <summary>A room scene replaying hand-made rolls: the motion in game time, the contact notices and the re-skin.</summary>
public sealed class ColorGameReplayTests : IDisposable
{
    /// <summary>
    /// Indexed by face number minus one: markers 1, 2, 3 lie on +Z, +X, +Y and 4, 5, 6 on the
    /// opposite sides, so face 5 reads index 4 and gives -X.
    /// </summary>
    static readonly Vector3[] MarkerNormals = [Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, -Vector3.UnitZ, -Vector3.UnitX, -Vector3.UnitY];

    readonly DiceFixture _dice = new();
    readonly List<Node> _contacts = new();

    public ColorGameReplayTests() => UIEventHandle.onContactEnter += OnContact;

    public void Dispose()
    {
        UIEventHandle.onContactEnter -= OnContact;
        _dice.Dispose();
    }

    /// <summary>
    /// The checks run inside the notice itself: its name must match and the other node must be
    /// null. The nodes pile up in order of arrival for the test to count.
    /// </summary>
    void OnContact(string notice, Node node, Node? other)
    {
        Assert.Equal("OnContactEnter", notice);
        Assert.Null(other);
        _contacts.Add(node);
    }

    static ColorGameCube[] Classic(ColorGameScene scene) =>
        [scene.ClassicCubeLeft.cubeComponent!, scene.ClassicCubeCenter.cubeComponent!, scene.ClassicCubeRight.cubeComponent!];

    // A straight slide along x: frame k at time k·step, the left die at x = k, the others at rest.
    static ColorGameScene.PhysicsAnimData Slide(int frames, float step, params int[] top)
    {
        var roll = new ColorGameScene.PhysicsAnimData { sceneType = 3 };
        for (int k = 0; k < frames; k++)
        {
            roll.frames.Add(new ColorGameScene.AnimFrame
            {
                time = k * step,
                lp = new Vector3(k, 0.5f, 0),
                lr = Quaternion.Identity,
                mp = new Vector3(0, 0.5f, 2),
                mr = Quaternion.Identity,
                rp = new Vector3(0, 0.5f, 4),
                rr = Quaternion.Identity,
            });
        }
        // Only the tops passed in are overwritten; three values leave the rest of the row as the
        // recording created it.
        top.CopyTo(roll.top, 0);
        return roll;
    }

    /// <summary>
    /// A quaternion and its negative are the same rotation, so the sign of the dot product is
    /// dropped. The 0.9999 bound allows about 1.6 degrees between the two.
    /// </summary>
    static bool SameTurn(Quaternion a, Quaternion b) => MathF.Abs(Quaternion.Dot(a, b)) > 0.9999f;

    static Quaternion Turn(float x, float y, float z) => EulerMath.FromEuler(x, y, z);

    /// <summary>
    /// The recording lasts 2.95 s, far longer than the delay, so the re-skin falls inside the
    /// replay. Until colorModelCanChange drops, the models must still be unturned at each frame.
    /// </summary>
    [Fact]
    public void Red_blue_green_on_tops_1_5_3_turns_each_model_by_one_of_its_four_rows_about_0_3_s_in()
    {
        var scene = ColorGameSceneTemplate.Build(cubeNum: 3);
        var dice = Classic(scene);
        scene.DoRestar(Slide(60, 0.05f, 1, 5, 3), "red,blue,green");
        float start = Time.FixedTime;
        while (scene.colorModelCanChange)
        {
            Assert.All(dice, d => Assert.Equal(Quaternion.Identity, d.childModel!.LocalRotation));
            _dice.Frames(1);
        }
        // The flag can drop only on a 0.02 s step: 0.3 s is the 15th, and the upper bound admits
        // the 17th at 0.34 s.
        Assert.InRange(Time.FixedTime - start, 0.3f, 0.35f);
        // One row per die, left to right. For the left one, red sits on the model's -Z and marker
        // 1 on +Z: the half turn about Y takes one to the other, and the four z angles only spin
        // the model about that axis. For the right one, z = 270 brings green from -X up to +Y, and
        // the y angles spin about it.
        Quaternion[][] allowed =
        [
            [Turn(0, 180, 0), Turn(0, 180, 90), Turn(0, 180, 180), Turn(0, 180, 270)],
            [Turn(0, 0, 270), Turn(0, 180, 90), Turn(90, 0, 270), Turn(270, 0, 270)],
            [Turn(0, 0, 270), Turn(0, 90, 270), Turn(0, 180, 270), Turn(0, 270, 270)],
        ];
        for (int k = 0; k < 3; k++)
        {
            var turn = dice[k].childModel!.LocalRotation;
            Assert.Contains(allowed[k], q => SameTurn(q, turn));
        }
    }

    // The template's model colours, read from its own face nodes at rest: colour name → face colour.
    static Dictionary<string, ColorF> ModelColours(ColorGameCube cube)
    {
        // Opposite directions hold the pairs that GetAcrossColor answers: white and red on Z, pink
        // and green on X, yellow and blue on Y.
        var names = new[] { (Vector3.UnitZ, "white"), (Vector3.UnitX, "pink"), (Vector3.UnitY, "yellow"), (-Vector3.UnitZ, "red"), (-Vector3.UnitX, "green"), (-Vector3.UnitY, "blue") };
        var map = new Dictionary<string, ColorF>();
        foreach (var face in cube.childModel!.Children.Where(c => c.Name == "Face"))
        {
            // A face node is offset from the cube's centre along its normal, so the normalised
            // local position is that normal, however the model is turned.
            var normal = Vector3.Normalize(face.LocalPosition);
            // Single throws unless exactly one direction lies within about 8 degrees, so a
            // misplaced face fails here instead of getting a wrong name.
            var name = names.Single(n => Vector3.Dot(n.Item1, normal) > 0.99f).Item2;
            map[name] = face.GetComponent<ShapeRenderer>()!.color;
        }
        return map;
    }

    /// <summary>
    /// The die is laid once per face; the draws then turn only its child model, which must bring
    /// the wanted colour under the marker that is up.
    /// </summary>
    [Fact]
    public void Every_colour_on_every_top_face_is_the_colour_the_model_shows_on_top()
    {
        var scene = ColorGameSceneTemplate.Build(cubeNum: 3);
        var cube = scene.ClassicCubeLeft.cubeComponent!;
        var colours = ModelColours(cube);
        // The seed makes the draws repeatable. With four equally likely rows, 24 draws miss one of
        // them about 0.4 % of the time, too often over all the faces and colours to leave to
        // chance.
        EngineRandom.InitState(11);
        for (int face = 1; face <= 6; face++)
        {
            // The die lies with marker `face` straight up, the way a finished roll leaves it.
            cube.Node.LocalRotation = EulerMath.FromTo(MarkerNormals[face - 1], Vector3.UnitY);
            var marker = cube.Node.FindChild(face.ToString(System.Globalization.CultureInfo.InvariantCulture))!;
            // Confirms that the laying worked before it is relied on: the marker stands about half
            // an edge, 0.5, above the die's centre.
            Assert.True(marker.Position.Y - cube.Node.Position.Y > 0.49f);
            foreach (var colour in ColorGameCube.Colours)
            {
                // The set compares quaternions exactly, which works because the same row gives the
                // same components on each draw.
                var seen = new HashSet<Quaternion>();
                for (int draw = 0; draw < 24; draw++)
                {
                    cube.ResetCubeModel(colour, face);
                    seen.Add(cube.childModel!.LocalRotation);
                    var top = cube.childModel.Children.Where(c => c.Name == "Face").MaxBy(c => c.Position.Y)!;
                    Assert.Equal(colours[colour], top.GetComponent<ShapeRenderer>()!.color);
                }
                Assert.Equal(4, seen.Count);
            }
        }
    }

    /// <summary>
    /// The lookup is case-sensitive: "Red" counts as unknown just as "purple" does.
    /// </summary>
    [Theory]
    [InlineData("red", "white")]
    [InlineData("white", "red")]
    [InlineData("blue", "yellow")]
    [InlineData("yellow", "blue")]
    [InlineData("green", "pink")]
    [InlineData("pink", "green")]
    [InlineData("purple", "")]
    [InlineData("Red", "")]
    public void The_across_colour_is_the_pair_partner_and_empty_for_an_unknown_name(string colour, string across)
    {
        var scene = ColorGameSceneTemplate.Build(hidden: true);
        Assert.Equal(across, scene.ClassicCubeLeft.cubeComponent!.GetAcrossColor(colour));
    }

    /// <summary>
    /// Frames lie at 0, 0.17, 0.34 and 0.51 s, off the 0.02 s step, so the poses checked must come
    /// from interpolation and not from a recorded frame.
    /// </summary>
    [Fact]
    public void The_replay_follows_game_time_and_ends_at_the_first_frame_past_the_last_recorded_time()
    {
        var scene = ColorGameSceneTemplate.Build(cubeNum: 3);
        var left = scene.ClassicCubeLeft.cubeComponent!;
        // Only the right die has a known colour. Red on top 2 has to travel from -Z to +X, so its
        // turn can't be the identity.
        scene.DoRestar(Slide(4, 0.17f, 2, 2, 2), "purple,Red,red");
        Assert.Equal(State.RoomPlaying, scene.State);
        Assert.Equal(new Vector3(0, 0.5f, 0), left.Node.LocalPosition);

        _dice.Frames(5);
        // 0.1 s in: between frames 0 and 1, 0.1 / 0.17 of the way.
        Assert.Equal(0.1f / 0.17f, left.Node.LocalPosition.X, 3);
        _dice.Frames(20);
        Assert.False(scene.isGameStop());
        // 25 steps make 0.5 s, which is 0.16 s past frame 2 at 0.34 s. lastAniIdx is 3, the frame
        // the dice are heading for.
        Assert.Equal(2 + 0.16f / 0.17f, left.Node.LocalPosition.X, 3);
        Assert.Equal(3, scene.lastAniIdx);
        // 0.52 s > 0.51 s, the last frame: the replay ends without moving the dice further.
        var before = left.Node.LocalPosition;
        _dice.Frames(1);
        Assert.True(scene.isGameStop());
        Assert.Equal(before, left.Node.LocalPosition);

        // Unknown colours left their models unturned; the known one turned its die.
        Assert.Equal(Quaternion.Identity, left.childModel!.LocalRotation);
        Assert.Equal(Quaternion.Identity, scene.ClassicCubeCenter.cubeComponent!.childModel!.LocalRotation);
        Assert.NotEqual(Quaternion.Identity, scene.ClassicCubeRight.cubeComponent!.childModel!.LocalRotation);
        // The dice left the physics for good: no box collider, kinematic bodies.
        Assert.All(Classic(scene), d =>
        {
            Assert.Null(d.GetComponent<BoxCollider3D>());
            Assert.True(d.rigidbody!.isKinematic);
        });
    }

    /// <summary>
    /// Replaying clears the contact flags in the recording itself, so the same object played again
    /// is silent. Each run of 60 frames is 1.2 s, enough to pass the last frame at 0.9 s.
    /// </summary>
    [Fact]
    public void A_contact_frame_is_reported_once_to_the_scripts_and_never_by_a_second_replay()
    {
        var scene = ColorGameSceneTemplate.Build(cubeNum: 3);
        var roll = Slide(10, 0.1f, 1, 1, 1);
        roll.frames[3].isCollision = true;
        roll.frames[7].isCollision = true;

        scene.DoRestar(roll, "red,red,red");
        _dice.Frames(60);
        Assert.True(scene.isGameStop());
        Assert.Equal(new[] { scene.Node, scene.Node }, _contacts);
        Assert.DoesNotContain(roll.frames, f => f.isCollision);

        scene.DoRestar(roll, "red,red,red");
        _dice.Frames(60);
        Assert.True(scene.isGameStop());
        Assert.Equal(2, _contacts.Count);
    }

    [Fact]
    public void Without_a_roll_or_with_an_empty_one_the_scene_ends_at_once_and_nothing_moves()
    {
        var scene = ColorGameSceneTemplate.Build(cubeNum: 3);
        var left = scene.ClassicCubeLeft.cubeComponent!;
        var at = left.Node.LocalPosition;

        scene.DoRestar(null, "red,blue,green");
        Assert.Equal(State.End, scene.State);
        scene.DoRestar(new ColorGameScene.PhysicsAnimData(), "red,blue,green");
        Assert.Equal(State.End, scene.State);
        // 0.4 s is longer than the re-skin delay, so a re-skin left pending by either call would
        // show below.
        _dice.Frames(20);

        Assert.Equal(at, left.Node.LocalPosition);
        Assert.Equal(Quaternion.Identity, left.childModel!.LocalRotation);
        Assert.NotNull(left.GetComponent<BoxCollider3D>());
        Assert.Contains(_dice.Log.Entries, e => e.Type == LogType.Warning && e.Condition.Contains("no frames", StringComparison.Ordinal));
    }

    /// <summary>
    /// The first recording ends at 0.2 s, before the 0.3 s delay is over, so its re-skin never
    /// happens. If the 0.24 s already waited carried over, the second replay would turn its models
    /// after about 0.06 s.
    /// </summary>
    [Fact]
    public void A_replay_cut_short_leaves_the_next_one_its_full_re_skin_delay()
    {
        var scene = ColorGameSceneTemplate.Build(cubeNum: 3);
        var left = scene.ClassicCubeLeft.cubeComponent!;
        scene.DoRestar(Slide(3, 0.1f, 1, 1, 1), "red,red,red");
        _dice.Frames(12);
        Assert.True(scene.isGameStop());
        Assert.True(scene.colorModelCanChange);

        scene.DoRestar(Slide(60, 0.05f, 1, 1, 1), "red,red,red");
        float start = Time.FixedTime;
        while (scene.colorModelCanChange)
        {
            Assert.Equal(Quaternion.Identity, left.childModel!.LocalRotation);
            _dice.Frames(1);
        }
        Assert.InRange(Time.FixedTime - start, 0.3f, 0.35f);
        Assert.NotEqual(Quaternion.Identity, left.childModel!.LocalRotation);
    }

    [Fact]
    public void Setting_up_a_room_hides_the_lights_and_dresses_the_dice_without_switching_sets()
    {
        var scene = ColorGameSceneTemplate.Build(cubeNum: 3);
        EngineRandom.InitState(5);
        // Six dice are asked for while the classic set is the one shown: the hidden plus set is
        // dressed, and neither set changes its visibility.
        scene.SetIsGameRoom(false, 6);

        Assert.False(scene.topLight!.ActiveSelf);
        Assert.False(scene.flatLight!.ActiveSelf);
        Assert.True(scene.classicCubesObj!.ActiveSelf);
        Assert.False(scene.plusCubesObj!.ActiveSelf);
        // Every die of the six got one of the table's turns, and with this seed not all of them the identity row.
        var plus = new[] { scene.PlusCubeBottomLeft, scene.PlusCubeBottomMid, scene.PlusCubeBottomRight, scene.PlusCubeTopLeft, scene.PlusCubeTopMid, scene.PlusCubeTopRight };
        var turns = plus.Select(d => d.cubeComponent!.childModel!.LocalRotation).ToList();
        Assert.All(turns, t => Assert.Contains(TableTurns(), q => SameTurn(q, t)));
        Assert.True(turns.Count(t => !SameTurn(t, Quaternion.Identity)) >= 4);
        Assert.All(Classic(scene), d => Assert.Equal(Quaternion.Identity, d.childModel!.LocalRotation));
    }

    /// <summary>
    /// The 24 ways a cube can sit: six (x, y) pairs point the model's +Z along each axis direction,
    /// and four quarter turns about z spin it there. For example (90, 0) points +Z down and (0, 90)
    /// points it to +X.
    /// </summary>
    static IEnumerable<Quaternion> TableTurns()
    {
        foreach (var (x, y) in new[] { (0f, 0f), (0f, 90f), (0f, 180f), (0f, 270f), (90f, 0f), (270f, 0f) })
        {
            for (int z = 0; z < 360; z += 90)
            {
                yield return Turn(x, y, z);
            }
        }
    }
}
