using Host.Games.BallDrop;
using Host.Tests.Games.BallDrop.Pinko;
using Platform.Engine;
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

    readonly BoardWindowRig _rig = new("tessera pinko", static () =>
    {
        if (!PinkoBallManager.IsValid)
        {
            return false;
        }
        EngineObject.Destroy(PinkoBallManager.Instance.Node);
        return true;
    });

    public void Dispose() => _rig.Dispose();

    void Frame(string? screenshot = null) => _rig.Frame(screenshot);

    [Fact]
    public void A_script_fires_balls_they_fall_through_the_pins_and_each_landing_brings_its_reward()
    {
        _rig.Script.WriteMain(Main);
        _rig.Script.Start();
        var node = Node.Instantiate(ViewTemplates.Parse(File.ReadAllText(PinkoFixture.SampleBoardFile), "PinkoBoard"));
        node.SetActive(true);
        Frame();
        var board = PinkoBallManager.Instance;
        Assert.False(board.canShot);

        Assert.Equal(true, _rig.Script.Eval("pinko.fire()"));
        // The game's own shots carry their reward number to the landing notice.
        board.ShotPinkoBallWithParam(board.shotPosList[1], 45, 2, 300, "", 25);
        board.ShotPinkoBallWithParam(board.shotPosList[3], 35, 1, 500, "", 40);
        for (int i = 0; i < 60; i++)
        {
            Frame();
        }
        var falling = Path.Combine(_rig.Screenshots, "pinko-falling.png");
        Frame(falling);
        Assert.True(board.HasRunningBall());

        for (int i = 0; i < 30 * 20 && Convert.ToInt64(_rig.Script.Eval("pinko.landed")) < 7; i++)
        {
            Frame();
        }
        var landed = Path.Combine(_rig.Screenshots, "pinko-landed.png");
        Frame(landed);

        Assert.Equal(7L, Convert.ToInt64(_rig.Script.Eval("pinko.landed")));
        Assert.Equal(65L, Convert.ToInt64(_rig.Script.Eval("pinko.rewards")));
        Assert.Equal(0, board.GetCurGameBallNum());
        Assert.False(board.HasRunningBall());
        Assert.True(File.Exists(falling) && File.Exists(landed));
    }
}
