using Host.Games.BallDrop;
using Host.Tests.Games.BallDrop.Plinko;
using Platform.Engine;
using Platform.Widgets;

namespace Host.Tests.Window;

/// <summary>
/// The sample Plinko board in a real window (under xvfb-run in ./test): a script loads the
/// sample's shot table, fires stored ways of hole 9 and hears "OnBallDownOver" for each; the
/// frames in between show the balls falling through the pins. The frames are kept beside the
/// tests as screenshots/plinko-*.png.
/// </summary>
[Trait("Category", "Window")]
public sealed class PlinkoWindowTests : IDisposable
{
    const string Main = """
        LuaAPI = { UI = {}, Native = {}, Tcp = {}, Http = {} }
        local_dataconfig_plinko_way = {}
        plinko = { fired = 0, landed = 0, ids = {} }
        function LuaAPI.UI.OnNotify(id, ball)
          if id == "OnBallDownOver" and ball ~= nil then
            plinko.landed = plinko.landed + 1
            plinko.ids[#plinko.ids + 1] = id
          end
        end
        function plinko.fire(result, count)
          local board = PlinkoBallManager.Instance
          local ways = local_dataconfig_plinko_way[result].way_table
          board:SetCurGameBallNum(count)
          for i = 1, count do
            local way = ways[i]
            board:ShotPlinkoBallWithParamAndRe(way[1], way[2], way[3], way[4], "")
            plinko.fired = plinko.fired + 1
          end
        end
        function Main() end
        """;

    readonly BoardWindowRig _rig = new("tessera plinko", static () =>
    {
        if (!PlinkoBallManager.IsValid)
        {
            return false;
        }
        EngineObject.Destroy(PlinkoBallManager.Instance.Node);
        return true;
    });

    public void Dispose() => _rig.Dispose();

    void Frame(string? screenshot = null) => _rig.Frame(screenshot);

    [Fact]
    public void A_script_fires_stored_ways_the_balls_fall_through_the_pins_and_the_script_hears_each_landing()
    {
        _rig.Script.WriteMain(Main);
        _rig.Script.Start();
        // The board scene is the sample's own; the table is the one its automatic run wrote.
        var board = Node.Instantiate(ViewTemplates.Parse(File.ReadAllText(PlinkoFixture.SampleBoardFile), "PlinkoBoard"));
        board.SetActive(true);
        Frame();
        _rig.Script.Lua.State!.DoString(File.ReadAllText(PlinkoFixture.SampleTableFile));
        Assert.Equal(true, _rig.Script.Eval("SceneSingleton_PlinkoBallManager.IsValid and SceneSingleton_PlinkoBallManager.Instance == PlinkoBallManager.Instance"));

        _rig.Script.Lua.State.DoString("plinko.fire(9, 6)");
        Assert.Equal(6L, Convert.ToInt64(_rig.Script.Eval("plinko.fired")));
        for (int i = 0; i < 150; i++)
        {
            Frame();
        }
        var falling = Path.Combine(_rig.Screenshots, "plinko-falling.png");
        Frame(falling);
        Assert.Equal(0L, Convert.ToInt64(_rig.Script.Eval("plinko.landed")));
        Assert.True(PlinkoBallManager.Instance.HasRunningBall());

        for (int i = 0; i < 30 * 12 && Convert.ToInt64(_rig.Script.Eval("plinko.landed")) < 6; i++)
        {
            Frame();
        }
        var landed = Path.Combine(_rig.Screenshots, "plinko-landed.png");
        Frame(landed);

        Assert.Equal(6L, Convert.ToInt64(_rig.Script.Eval("plinko.landed")));
        Assert.Equal("OnBallDownOver", _rig.Script.Eval("plinko.ids[6]"));
        Assert.Equal(0, PlinkoBallManager.Instance.GetCurGameBallNum());
        Assert.False(PlinkoBallManager.Instance.HasRunningBall());
        Assert.True(File.Exists(falling) && File.Exists(landed));
    }
}
