/*
 * Covers the colour game's small components: the floor's landing reports, the camera's set-up and
 * ColorGameInterface, which passes outside calls on to the dice and the tray. Message recorders on
 * the nodes stand where the real receivers would be, and the tests compare the messages and
 * arguments they collected. DiceFixture steps the frames, and with them the physics where a die
 * has to fall.
 */
using System.Numerics;
using Host.Games.ColorGame;
using Platform.Engine;
using Platform.Physics;
using Platform.Rendering;

namespace Host.Tests.Games.ColorGame;

/// <summary>The camera set-up, the floor's test-mode reports and the message facade.</summary>
public sealed class ColorGameComponentTests : IDisposable
{
    /// <summary>
    /// The forces all differ, and only the third rotation has a z other than 0, so an item handed
    /// to the wrong die would show.
    /// </summary>
    const string ThreeItems = """{"InfoItems":[{"AddForce":3,"Rotation":{"x":0,"y":0,"z":0,"w":1}},{"AddForce":5,"Rotation":{"x":0,"y":1,"z":0,"w":0}},{"AddForce":-2,"Rotation":{"x":0.5,"y":0.5,"z":0.5,"w":0.5}}]}""";

    readonly DiceFixture _dice = new();

    public void Dispose() => _dice.Dispose();

    /// <summary>
    /// Builds a die that can fall and collide, with a recorder that keeps the messages sent to it.
    /// </summary>
    static Node Die(string name, Vector3 at)
    {
        var node = new Node(name) { LocalPosition = at };
        node.AddComponent<BoxCollider3D>();
        node.AddComponent<RigidBody>();
        node.AddComponent<MessageRecorder>();
        return node;
    }

    [Theory]
    [InlineData("cube1", true, true)]
    [InlineData("cube", true, true)]
    [InlineData("dice", true, false)]
    [InlineData("cube1", false, false)]
    public void A_floor_in_test_mode_tells_the_client_and_the_die_when_a_named_die_lands(string name, bool testMode, bool reported)
    {
        // The box is 1 high and centred at -0.5, so its top lies at y = 0 and the die falls onto
        // it from 1.5.
        var ground = new Node("Floor") { LocalPosition = new Vector3(0, -0.5f, 0) };
        ground.AddComponent<BoxCollider3D>().size = new Vector3(10, 1, 10);
        var floorComponent = ground.AddComponent<floor>();
        if (testMode)
        {
            floorComponent.ChangeToTestMode();
        }
        var client = new Node("Client").AddComponent<MessageRecorder>();
        var die = Die(name, new Vector3(0, 1.5f, 0)).GetComponent<MessageRecorder>()!;

        _dice.Frames(60);

        if (reported)
        {
            // The client is told which die landed, while the die gets the same message without an
            // argument. Each list holds one entry, so a landing must not be reported twice within
            // the 60 frames.
            Assert.Equal([("OnCollisionFloor", (object?)name)], client.Received);
            Assert.Equal([("OnCollisionFloor", (object?)null)], die.Received);
        }
        else
        {
            Assert.Empty(client.Received);
            Assert.Empty(die.Received);
        }
    }

    [Fact]
    public void The_camera_takes_the_whole_screen_at_its_origin_when_the_scene_starts()
    {
        var node = new Node("Camera");
        var camera = node.AddComponent<Camera>();
        camera.rect = new ScreenRect(0.5f, 0.5f, 0.5f, 0.5f);
        var setUp = node.AddComponent<ColorCamera>();
        setUp.originPos = new Vector3(3, 9, -4);
        // The values above are set before this first frame, and the component applies them when it
        // starts in it.
        _dice.Frames(1);

        Assert.Equal(new ScreenRect(0, 0, 1, 1), camera.rect);
        Assert.Equal(new Vector3(3, 9, -4), node.Position);
        Assert.Same(camera, setUp.camera);
    }

    [Fact]
    public void The_facade_hands_each_die_its_item_restores_the_tray_then_starts_them()
    {
        // With automatic physics off, gravity cannot move the dice, so the velocities read by
        // IsCubeMoveEnd are just those the test sets.
        PhysicsSettings.AutoSimulation = false;
        var dice = new[] { Die("cube", Vector3.Zero), Die("cube1", new Vector3(2, 0, 0)), Die("cube2", new Vector3(4, 0, 0)) };
        var tray = new Node("boxlb");
        var trayRecorder = tray.AddComponent<MessageRecorder>();
        var facade = new ColorGameInterface();

        facade.DoRestartGame(ThreeItems);
        facade.DelayStart();

        int[] forces = [3, 5, -2];
        for (int i = 0; i < 3; i++)
        {
            var received = dice[i].GetComponent<MessageRecorder>()!.Received;
            // Each die must get its item before it is told to start, and each message once.
            Assert.Equal(["ResetCubeInfo", "DoStart"], received.Select(r => r.Message));
            Assert.Equal(forces[i], Assert.IsType<InfoItem>(received[0].Argument).AddForce);
        }
        Assert.Equal(0.5f, ((InfoItem)dice[2].GetComponent<MessageRecorder>()!.Received[0].Argument!).Rotation.z);
        Assert.Equal(["ResetPostion", "OnStart"], trayRecorder.Received.Select(r => r.Message));

        Assert.True(facade.IsCubeMoveEnd());
        // One die moving at 0.01 is enough for the answer to turn false, so every die has to be at
        // rest and the tolerance lies below that speed.
        dice[1].GetComponent<RigidBody>()!.velocity = new Vector3(0, 0, 0.01f);
        Assert.False(facade.IsCubeMoveEnd());
    }

    /// <summary>
    /// The rows are a list that is one item short, an object without the expected list, and text
    /// that is not JSON; all three end in the same exception type.
    /// </summary>
    [Theory]
    [InlineData("""{"InfoItems":[{"AddForce":0},{"AddForce":1}]}""")]
    [InlineData("""{"Items":[]}""")]
    [InlineData("not json")]
    public void The_facade_refuses_data_without_three_items_and_sends_nothing(string json)
    {
        var die = Die("cube", Vector3.Zero).GetComponent<MessageRecorder>()!;
        Die("cube1", Vector3.One);
        Die("cube2", Vector3.One * 2);
        var facade = new ColorGameInterface();

        Assert.Throws<FormatException>(() => facade.DoRestartGame(json));
        // The data is checked before anything is sent, so a refused call leaves the dice as they
        // were.
        Assert.Empty(die.Received);
    }

    [Fact]
    public void The_facade_refuses_to_start_or_judge_before_it_found_its_dice()
    {
        // DoRestartGame has not run on this facade, so it holds no dice yet and both calls must
        // throw rather than answer.
        var facade = new ColorGameInterface();
        Assert.Throws<InvalidOperationException>(facade.DelayStart);
        Assert.Throws<InvalidOperationException>(() => facade.IsCubeMoveEnd());
    }
}
