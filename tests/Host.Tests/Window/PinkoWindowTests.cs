using Host.App.Script;
using Host.App;
using Host.Games.BallDrop;
using Host.Tests.App.Script;
using Host.Tests.Games.BallDrop.Pinko;
using Platform.Engine;
using Platform.Physics;
using Platform.Rendering;
using Platform.Widgets;

namespace Host.Tests.Window;

/// <summary>
/// The older sample board in a real window (under xvfb-run in ./test): a script places the board,
/// fires balls from its launchers and hears "OnBallDownOver" with each ball's reward; the frames
/// in between show the balls falling through the pins. The frames are kept beside the tests as
/// screenshots/pinko-*.png.
/// </summary>
[Trait("Category", "Window")]
public sealed class PinkoWindowTests : IDisposable
{
    const double FrameSeconds = 1.0 / 30;

    const string Main = """
        LuaAPI = { UI = {}, Native = {}, Tcp = {}, Http = {} }
        pinko = { fired = 0, landed = 0, rewards = 0 }
        function LuaAPI.UI.OnNotify(id, reward)
          if id == "OnBallDownOver" then
            pinko.landed = pinko.landed + 1
            pinko.rewards = pinko.rewards + reward
          end
        end
        function pinko.fire()
          local board = SceneSingleton_PinkoBallManager.Instance
          board:TriggerStaticObjPosUpdate()
          for i = 0, 4 do
            board:ShotPinkoBallWithParamAndRe(i, 30 + 5 * i, 1 + i % 2, 40 + 60 * i, "")
            pinko.fired = pinko.fired + 1
          end
          board:SetCurGameBallNum(pinko.fired + 2)
          return board.canShot
        end
        function Main() end
        """;

    readonly string _shots = Path.Combine(AppContext.BaseDirectory, "screenshots");
    readonly RaylibWindow _window;
    readonly ScriptHostFixture _f;

    public PinkoWindowTests()
    {
        Directory.CreateDirectory(_shots);
        _window = RaylibWindow.Open("tessera pinko", WindowDefaults.Width, WindowDefaults.Height, 60);
        _f = new ScriptHostFixture(headless: false);
        _f.Host.Draw = new FrameStatusView(_window).Draw;
        DetfixPhysicsManager.Discard();
    }

    public void Dispose()
    {
        if (PinkoBallManager.IsValid)
        {
            EngineObject.Destroy(PinkoBallManager.Instance.Node);
            Frame();
        }
        _f.Dispose();
        _window.Dispose();
        DetfixPhysicsManager.Discard();
        PhysicsSettings.AutoSimulation = true;
        PhysicsSettings.AutoSyncTransforms = true;
        DetfixPhysicsOptions.FixedUpdateDuration = 0.01f;
        EngineHost.CreateHeadless();
    }

    void Frame(string? screenshot = null)
    {
        _window.BeginFrame();
        _f.Host.Step(FrameSeconds);
        if (screenshot is not null)
        {
            Assert.True(_window.CaptureScreenshot(screenshot));
        }
        _window.EndFrame();
    }

    [Fact]
    public void A_script_fires_balls_they_fall_through_the_pins_and_each_landing_brings_its_reward()
    {
        _f.WriteMain(Main);
        _f.Start();
        var node = Node.Instantiate(ViewTemplates.Parse(File.ReadAllText(PinkoFixture.SampleBoardFile), "PinkoBoard"));
        node.SetActive(true);
        Frame();
        var board = PinkoBallManager.Instance;
        Assert.False(board.canShot);

        Assert.Equal(true, _f.Eval("pinko.fire()"));
        // The game's own shots carry their reward number to the landing notice.
        board.ShotPinkoBallWithParam(board.shotPosList[1], 45, 2, 300, "", 25);
        board.ShotPinkoBallWithParam(board.shotPosList[3], 35, 1, 500, "", 40);
        for (int i = 0; i < 60; i++)
        {
            Frame();
        }
        var falling = Path.Combine(_shots, "pinko-falling.png");
        Frame(falling);
        Assert.True(board.HasRunningBall());

        for (int i = 0; i < 30 * 20 && Convert.ToInt64(_f.Eval("pinko.landed")) < 7; i++)
        {
            Frame();
        }
        var landed = Path.Combine(_shots, "pinko-landed.png");
        Frame(landed);

        Assert.Equal(7L, Convert.ToInt64(_f.Eval("pinko.landed")));
        Assert.Equal(65L, Convert.ToInt64(_f.Eval("pinko.rewards")));
        Assert.Equal(0, board.GetCurGameBallNum());
        Assert.False(board.HasRunningBall());
        Assert.True(File.Exists(falling) && File.Exists(landed));
    }
}
