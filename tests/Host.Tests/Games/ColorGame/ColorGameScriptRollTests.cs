/*
 * Follows an order for rolls from Lua through the generator, its hidden scenes and the physics,
 * back to the script's OnNotify. The engine is stepped until the script has counted two rolls, and
 * the scenes seen on the way are kept for the final checks. The generator instance, posIndex and
 * the random state are static, so Dispose puts them back for the next test.
 */
using Host.Games.ColorGame;
using Host.Tests.App.Script;
using Platform.Engine;

namespace Host.Tests.Games.ColorGame;

/// <summary>Rolls ordered by a script, recorded by real hidden scenes and heard by the script's notice entry.</summary>
public sealed class ColorGameScriptRollTests : IDisposable
{
    readonly ScriptHostFixture _f = new();
    readonly XorShift128 _random = EngineRandom.State;

    public void Dispose()
    {
        if (ColorGameDataGenerater.Instance is { } generator)
        {
            EngineObject.DestroyImmediate(generator.Node);
        }
        ColorGameDataGenerater.posIndex = 0;
        EngineRandom.State = _random;
        _f.Dispose();
    }

    [Fact]
    public void Two_rolls_ordered_from_a_script_reach_its_notice_entry_as_OnGetColorGameData()
    {
        _f.WriteMain("""
            LuaAPI = { UI = {} }
            rolls = {}
            function LuaAPI.UI.OnNotify(id, roll)
              if id == "OnGetColorGameData" then rolls[#rolls + 1] = roll end
            end
            function Main() end
            """);
        _f.Start();
        EngineRandom.InitState(3);
        _f.Lua.State!.DoString("ColorGameDataGenerater.GetData(2, 3)");

        var machine = ColorGameDataGenerater.Instance!.generatorMachineDic[ColorGameDataGenerater.GeneratorType.ClassicThree];
        var scenes = new HashSet<ColorGameScene>();
        // The limit of 3000 steps is 60 game seconds, so an order never met ends in a failed count
        // and not in an endless loop.
        for (int i = 0; i < 3000 && Convert.ToInt32(_f.Eval("#rolls")) < 2; i++)
        {
            _f.Host.Step(0.02);
            // Collected at each step because the machine drops its scenes when the order is met;
            // afterwards the list would be empty.
            scenes.UnionWith(machine.sceneList);
        }

        Assert.Equal(2, Convert.ToInt32(_f.Eval("#rolls")));
        var first = Assert.IsType<ColorGameScene.PhysicsAnimData>(_f.Eval("rolls[1]"));
        var second = Assert.IsType<ColorGameScene.PhysicsAnimData>(_f.Eval("rolls[2]"));
        Assert.NotSame(first, second);
        foreach (var roll in new[] { first, second })
        {
            Assert.True(roll.frames.Count > 5);
            Assert.All(roll.top[..3], t => Assert.InRange(t, 1, 6));
        }
        // Both came from the one scene, removed once the order was met.
        var scene = Assert.Single(scenes);
        Assert.Empty(machine.sceneList);
        // The C# reference outlives the engine object, so IsNone, not a null check, tells that the
        // scene was destroyed.
        Assert.True(EngineObject.IsNone(scene));
    }
}
