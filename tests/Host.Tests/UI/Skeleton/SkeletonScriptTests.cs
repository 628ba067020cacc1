using System.Text;
using Host.Tests.App.Script;
using Host.UI;
using Platform.Engine;
using Platform.Rendering;
using Platform.Scripting;
using Platform.Skeleton;
using Platform.Widgets;

namespace Host.Tests.UI.Skeleton;

/// <summary>A script drives a real skeleton and a frame animation through UITools and hears their ends through LuaAPI.UI.OnEvent.</summary>
public sealed class SkeletonScriptTests : IDisposable
{
    const string Main = """
        LuaAPI = { UI = {}, Native = {}, Tcp = {}, Http = {} }
        names, got = {}, {}
        function LuaAPI.UI.OnEvent(id, node)
          got[#got + 1] = (names[id] or "unbound") .. ":" .. (node and node.Name or "nil")
        end
        function Main() end
        """;

    const string Hop = """
        { "slots": [ { "name": "body", "size": [40, 40] } ],
          "animations": [ { "name": "hop", "duration": 0.3 }, { "name": "land", "duration": 0.2 } ] }
        """;

    readonly ScriptHostFixture _f = new();

    public void Dispose() => _f.Dispose();

    static Node Hero()
    {
        var node = new Node("hero");
        node.SetActive(false);
        node.AddComponent<SkeletonAnimation>().skeletonData = SkeletonData.Parse(Hop, "Hop");
        node.AddComponent<SkeletonWidget>();
        node.SetActive(true);
        return node;
    }

    static Node Sparkle()
    {
        var atlas = new Atlas("Sparkle", Texture.CreateBlank("Sparkle", 8, 4));
        atlas.AddSprite(new SpriteData { name = "s0", width = 4, height = 4 });
        atlas.AddSprite(new SpriteData { name = "s1", x = 4, width = 4, height = 4 });
        var node = new Node("sparkle");
        node.SetActive(false);
        node.AddComponent<Sprite>().atlas = atlas;
        var player = node.AddComponent<FrameAnimPlayer>();
        player.AnimationName = "Sparkle";
        player.ConfigText = new TextAsset("Sparkle", Encoding.UTF8.GetBytes(
            """{ "width": 32, "height": 32, "LoopTimes": 1, "Frames": [ { "Name": "s0", "Delta": 0.1 }, { "Name": "s1", "Delta": 0.1 } ] }"""));
        node.SetActive(true);
        return node;
    }

    [Fact]
    public void A_script_plays_and_queues_skeleton_animations_and_hears_them_complete_and_the_frame_animation_finish()
    {
        _f.WriteMain(Main);
        _f.Start();
        var state = _f.Lua.State!;
        var hero = Hero();
        state.SetGlobal("hero", hero);
        state.SetGlobal("sparkle", Sparkle());

        var answers = state.DoString("""
            names[UITools.AddEvtArg(hero, "sample.hero", "SkeletonAnimationComplete")] = "complete"
            names[UITools.AddEvtArg(sparkle, "sample.sparkle", "OnFrameAnimFinish")] = "finish"
            local hop = UITools.PlaySkeletonAnim(hero, 0, "hop", false)
            local land = UITools.AddSkeletonAnim(hero, 0, "land", false, 0)
            return UITools.SkeletonAnimTime(hop), UITools.SkeletonAnimTime(land), UITools.GetSkeletonAnimName(hero)
            """);
        _f.Host.Step(0.1, 7);

        Assert.Equal(0.3, (double)answers[0]!, 4);
        Assert.Equal(0.2, (double)answers[1]!, 4);
        Assert.Equal("hop", answers[2]);
        // The sparkle's pass ends at 0.2 s after the script's frame; hop at 0.3 s, land 0.2 s later.
        Assert.Equal(["finish:sparkle", "complete:hero", "complete:hero"], ((LuaTable)state.GetGlobal("got")!).ToArray());
        Assert.Equal("land", state.DoString("return UITools.GetSkeletonAnimName(hero)")[0]);

        state.DoString("UITools.StopSkeletonAnim(hero, 0, 0.2)");
        Assert.Equal(string.Empty, state.DoString("return UITools.GetSkeletonAnimName(hero)")[0]);
        _f.Host.Step(0.1, 4);
        Assert.Null(hero.GetComponent<SkeletonAnimation>()!.state!.GetCurrent(0));
    }
}
