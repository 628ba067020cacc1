/*
 * Plays a recorded dice roll through a room's scene and checks the outcome twice, from the final
 * poses and from the pixels of a screenshot. The test seeds the random state, asks the generator
 * for data and steps frames until OnRoll has stored a roll. It then hands that roll to the room
 * and steps again until the replay ends. The generator's event and index, the random state and IMO
 * are static, so Dispose has to put them back for the tests that follow.
 */
using System.Numerics;
using Host.App;
using Host.Games.ColorGame;
using Host.Tests.App;
using Host.UI;
using Platform.Engine;
using Platform.Rendering;
using Platform.Scene3D;

namespace Host.Tests.Window;

/// <summary>
/// A room's dice scene in a real window replaying a roll that the generator recorded in the
/// background, re-skinned so the dice end showing red, blue and green on top. The last frame is
/// kept as TestResults/colorgame-replay.png in the source tree.
/// </summary>
[Trait("Category", "Window")]
public sealed class DiceReplayWindowTests : IDisposable
{
    readonly TempAppFolders _folders = new();
    /// <summary>
    /// Read by the field initialiser, so it is taken before the test reseeds with InitState(8);
    /// Dispose hands it back.
    /// </summary>
    readonly XorShift128 _random = EngineRandom.State;
    readonly RaylibWindow _window;
    readonly EngineHost _host;
    readonly List<ColorGameScene.PhysicsAnimData> _rolls = new();

    public DiceReplayWindowTests()
    {
        Folders.Configure(_folders.Data, _folders.Cache, Path.Combine(AppContext.BaseDirectory, "content"));
        IMO.OnRelease();
        _window = RaylibWindow.Open("tessera dice replay", WindowDefaults.Width, WindowDefaults.Height, 60);
        _host = EngineHost.Create(new ManualClock(), headless: false);
        _host.Draw = new FrameStatusView(_window).Draw;
        ColorGameDataGenerater.onColorDataGenerate += OnRoll;
    }

    public void Dispose()
    {
        // The event is static: left subscribed, this instance would stay reachable and go on
        // collecting rolls raised by later tests.
        ColorGameDataGenerater.onColorDataGenerate -= OnRoll;
        ColorGameDataGenerater.posIndex = 0;
        EngineRandom.State = _random;
        _host.Shutdown();
        _window.Dispose();
        IMO.OnRelease();
        _folders.Dispose();
    }

    void OnRoll(string id, object? roll) => _rolls.Add((ColorGameScene.PhysicsAnimData)roll!);

    /// <summary>
    /// The capture sits after the step and before EndFrame, so the picture belongs to the frame
    /// just stepped.
    /// </summary>
    void Frame(string? screenshot = null)
    {
        _window.BeginFrame();
        _host.Step(1.0 / 30);
        if (screenshot is not null)
        {
            Assert.True(_window.CaptureScreenshot(screenshot));
        }
        _window.EndFrame();
    }

    [Fact]
    public void A_classic_room_replays_a_background_roll_ending_red_blue_green_on_top()
    {
        var room = ColorGameSceneTemplate.Build();
        EngineRandom.InitState(8);
        ColorGameDataGenerater.GetData(1, 3);
        // Stops at the first roll, or after 1500 frames, which is 50 s of host time; the Single
        // below then fails if none arrived.
        for (int i = 0; i < 1500 && _rolls.Count == 0; i++)
        {
            Frame();
        }
        var roll = Assert.Single(_rolls);

        room.DoRestar(roll, "red,blue,green");
        // At most 900 frames, or 30 s of host time; a replay still running by then fails the
        // isGameStop check.
        for (int i = 0; i < 900 && room.State == ColorGameScene.ColorGameState.RoomPlaying; i++)
        {
            Frame();
        }
        Assert.True(room.isGameStop());
        // Written in the app's data folder, where Texture.LoadFile can read it, and copied out
        // because Dispose disposes of the temporary folders.
        var shot = Path.Combine(_folders.Data, "colorgame-replay.png");
        Frame(shot);
        var results = Path.Combine(RepositoryRoot.Path, "TestResults");
        Directory.CreateDirectory(results);
        File.Copy(shot, Path.Combine(results, "colorgame-replay.png"), overwrite: true);
        var image = Texture.LoadFile(shot)!;

        var camera = room.Node.FindChild("Camera")!.GetComponent<Camera>()!;
        var dice = new[] { room.ClassicCubeLeft, room.ClassicCubeCenter, room.ClassicCubeRight };
        // In the same order as the colours given to DoRestar and the dice above; Channel indexes
        // red 0, green 1, blue 2 in Leads.
        var wanted = new[] { (Colour: "red", Channel: 0), (Colour: "blue", Channel: 2), (Colour: "green", Channel: 1) };
        for (int k = 0; k < 3; k++)
        {
            var cube = dice[k].cubeComponent!;
            // From the final pose: the model face highest up carries the wanted colour.
            var top = cube.childModel!.Children.Where(c => c.Name == "Face").MaxBy(c => c.Position.Y)!;
            // Tilting a die brings its highest face centre closer to the height of the die's own
            // centre, so the gap rejects one left leaning.
            Assert.True(top.Position.Y - cube.Node.Position.Y > 0.45f, $"{cube.Node.Name} is not lying flat");
            Assert.Equal(ModelColour(cube, wanted[k].Colour), top.GetComponent<ShapeRenderer>()!.color);

            // On screen: where the camera sees the die's top, that colour's channel leads.
            var p = camera.WorldToViewportPoint(top.Position);
            // Viewport Y grows upwards but image rows grow downwards, hence the flip: a Y of 0.75
            // lands a quarter of the way down the picture.
            var at = new Vector2(p.X * _window.Width, (1 - p.Y) * _window.Height);
            Assert.True(Leads(image, at, wanted[k].Channel), $"no {wanted[k].Colour} at {at} for {cube.Node.Name}");
        }
    }

    // The colour the untilted model carries on the side named by a colour.
    static ColorF ModelColour(ColorGameCube cube, string colour)
    {
        // Blue has no case of its own and takes the default, -Y, as would any misspelt name.
        var side = colour switch
        {
            "white" => Vector3.UnitZ,
            "pink" => Vector3.UnitX,
            "yellow" => Vector3.UnitY,
            "red" => -Vector3.UnitZ,
            "green" => -Vector3.UnitX,
            _ => -Vector3.UnitY,
        };
        // Local positions ignore how the die has tumbled. A dot product above 0.99 allows about 8
        // degrees off the axis, and Single throws unless exactly one face matches.
        var face = cube.childModel!.Children.Single(c => c.Name == "Face" && Vector3.Dot(Vector3.Normalize(c.LocalPosition), side) > 0.99f);
        return face.GetComponent<ShapeRenderer>()!.color;
    }

    // Some pixel within 4 of the point has the channel well above both others.
    static bool Leads(Texture image, Vector2 at, int channel)
    {
        for (int y = (int)at.Y - 4; y <= (int)at.Y + 4; y++)
        {
            for (int x = (int)at.X - 4; x <= (int)at.X + 4; x++)
            {
                // Pixels outside the image are skipped, so a die projected well off screen ends in
                // false rather than a bad read.
                if (x < 0 || y < 0 || x >= image.Width || y >= image.Height)
                {
                    continue;
                }
                var c = image.GetPixel(x, y);
                int[] v = [c.R, c.G, c.B];
                // The modulo picks the two other channels: for 2 they are 0 and 1. With channel 0,
                // (200, 60, 50) passes, as 200 exceeds 96 and 80, while (200, 150, 50) fails
                // against 240.
                if (v[channel] > 90 && v[channel] > 1.6 * v[(channel + 1) % 3] && v[channel] > 1.6 * v[(channel + 2) % 3])
                {
                    return true;
                }
            }
        }
        return false;
    }
}
