using System.Numerics;
using Host.Tests.App.Script;
using Host.UI;
using Platform.Engine;

namespace Host.Tests.UI.Tween;

/// <summary>Tweens as the scripts use them: started through the facades, their events bound with UITools.AddEvtArg.</summary>
public sealed class TweenScriptTests : IDisposable
{
    readonly ScriptHostFixture _f = new();

    public void Dispose() => _f.Dispose();

    const string Main = """
        LuaAPI = { UI = {}, Native = {}, Tcp = {}, Http = {} }
        names, got = {}, {}
        function LuaAPI.UI.OnEvent(id, value)
          got[#got + 1] = (names[id] or "unbound") .. ":" .. (value and value.Name or "nil")
        end
        function Main() end
        """;

    [Fact]
    public void A_script_binds_on_finished_and_the_path_tween_events_after_starting_and_receives_each_once()
    {
        _f.WriteMain(Main);
        _f.Start();
        UIEventHandle.RegisterPathTweenEvent<PathTweenEvent>();
        var state = _f.Lua.State!;
        var coin = new Node("coin");
        var mover = new Node("mover");
        state.SetGlobal("coin", coin);
        state.SetGlobal("mover", mover);
        state.SetGlobal("p1", new Vector3(0, 50, 0));
        state.SetGlobal("p2", new Vector3(80, 50, 0));

        state.DoString("""
            TweenUtil.ScaleWD(coin, 1, 1, 2, 2, 0.5, 0.1)
            names[UITools.AddEvtArg(coin, "sample.scale", "onFinished")] = "finished"
            names[UITools.AddEvtArg(mover, "sample.start", "PathTweenOnStart")] = "start"
            names[UITools.AddEvtArg(mover, "sample.complete", "PathTweenOnComplete")] = "complete"
            TweenUtil.ClearPathTweenPoint()
            TweenUtil.AddPathTweenPoint(p1)
            TweenUtil.AddPathTweenPoint(p2)
            TweenUtil.AddPathTweenMove(mover, 0.8, 0.2, true, "", true, false, true)
            """);
        _f.Host.Step(0.1, 12);

        Assert.Equal(["start:mover", "finished:coin", "complete:mover"], ((Platform.Scripting.LuaTable)state.GetGlobal("got")!).ToArray());
        Assert.Equal(new Vector3(2, 2, 0), coin.LocalScale);
        Assert.Equal(new Vector3(80, 50, 0), mover.LocalPosition);
    }

    [Fact]
    public void A_script_plays_a_recorded_clip_from_the_content_onto_a_target_node()
    {
        _f.WriteScript(GameConfig.TweenFolder + "Hop.asset", """
            { "id": "Hop", "anims": [ { "animationType": 0, "duration": 0.6, "easeType": 7, "wpsMode": 1, "isEndPath": true,
                                         "wps": [ [0, 0, 0], [50, 40, 0], [100, 0, 0] ] } ] }
            """);
        _f.WriteMain(Main);
        _f.Start();
        var state = _f.Lua.State!;
        var coin = new Node("coin");
        var target = new Node("target") { Position = new Vector3(300, -20, 0) };
        state.SetGlobal("coin", coin);
        state.SetGlobal("target", target);

        var length = state.DoString("""return UITools.PlaySolvaneTween(coin, "Hop", target, 0.2), UITools.GetSolvaneTweenTime("Hop", 0.2)""");
        float highest = 0f;
        for (int i = 0; i < 10; i++)
        {
            _f.Host.Step(0.1);
            highest = MathF.Max(highest, coin.Position.Y);
        }

        Assert.Equal(0.8, (double)length[0]!, 4);
        Assert.Equal(0.8, (double)length[1]!, 4);
        Assert.True(highest > 100f, $"the coin rose only to {highest} on its way");
        Assert.True(Vector3.Distance(target.Position, coin.Position) < 1e-3f, $"the coin stopped at {coin.Position}");
    }
}
