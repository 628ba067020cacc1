/*
 * Runs the sample script against the real generator and room scene, with the test playing the
 * host: it hands over a roll through OnNotify, the colours through OnSocket and the time through
 * Update. The script must stock rolls, open a room for the answer, and remove the room some time
 * after the replay ends. Dispose closes the VM, then destroys the static generator and resets
 * posIndex before the engine fixture goes.
 */
using System.Numerics;
using Host.Games.ColorGame;
using Host.Tests.Games.Cockfight;
using Platform.Engine;
using Platform.Scripting;

namespace Host.Tests.Games.ColorGame;

/// <summary>The sample's ColorGame.lua on the real VM: it stocks rolls and replays one with the game server's colours.</summary>
public sealed class SampleColorGameScriptTests : IDisposable
{
    readonly DiceFixture _dice = new();
    readonly LuaState _lua;

    public SampleColorGameScriptTests()
    {
        _lua = new LuaState(new LuaStateOptions { RegisterAllClasses = true });
        var loader = new ScriptFolderLoader(_lua, Path.Combine(SampleFightContent.SampleFolder, "Assets", "Scripts_lua"));
        // The question mark takes the module's name, so require('ColorGame') looks for
        // ColorGame.lua, which the loader reads from the sample's script folder.
        _lua.AddSearchPattern("?.lua");
        _lua.FileLoader = loader.Load;
    }

    public void Dispose()
    {
        _lua.Dispose();
        if (ColorGameDataGenerater.Instance is { } generator)
        {
            EngineObject.DestroyImmediate(generator.Node);
        }
        ColorGameDataGenerater.posIndex = 0;
        _dice.Dispose();
    }

    [Fact]
    public void A_stocked_roll_is_replayed_with_the_colours_of_the_game_servers_answer_and_the_room_goes_after()
    {
        _lua.DoString("dice = require('ColorGame'); dice.Attach(nil)");
        var machine = ColorGameDataGenerater.Instance!.generatorMachineDic[ColorGameDataGenerater.GeneratorType.ClassicThree];
        Assert.Equal(3, machine.needCount);

        var roll = new ColorGameScene.PhysicsAnimData { sceneType = 3, top = [1, 5, 3, 0, 0, 0] };
        for (int i = 0; i < 30; i++)
        {
            roll.frames.Add(new ColorGameScene.AnimFrame { time = i * 0.05f, lp = new Vector3(0, 0.5f, i * 0.1f), lr = Quaternion.Identity, mr = Quaternion.Identity, rr = Quaternion.Identity });
        }
        _lua.SetGlobal("roll", roll);
        Assert.Equal(true, _lua.DoString("return dice.OnNotify('OnGetColorGameData', roll)")[0]);
        // A false answer means the script leaves the message alone; the colour message below
        // answers true.
        Assert.Equal(false, _lua.DoString("return dice.OnSocket(7, 0, 'echo')")[0]);

        Assert.Equal(true, _lua.DoString("return dice.OnSocket(2101, 0, 'red,blue,green')")[0]);
        // The generator may have scenes of its own, so the room is picked out by its RoomPlaying
        // state.
        var room = Objects.FindAllActive<ColorGameScene>().Single(s => s.State == ColorGameScene.ColorGameState.RoomPlaying);
        Assert.Same(roll, room.lastAniData);
        Assert.Equal(["red", "blue", "green"], room.resultColorsList);
        // Using up a roll orders another, which raises the need from 3 to 4.
        Assert.Equal(4, machine.needCount);

        // The recording ends at 1.45 s, so 200 frames, or 4 s, leave ample time. The engine and
        // the script are stepped separately, by the same 0.02 s.
        for (int i = 0; i < 200 && !room.isGameStop(); i++)
        {
            _dice.Frames(1);
            _lua.DoString("dice.Update(0.02)");
        }
        Assert.True(room.isGameStop());
        // Near the last frame's 2.9: the replay stops where its last step left the die.
        Assert.InRange(room.ClassicCubeLeft.cubeObj!.LocalPosition.Z, 2.8f, 2.9f);
        // One long step takes the script past its wait after the replay, and one more engine frame
        // follows before the room is checked to be gone.
        _lua.DoString("dice.Update(3.5)");
        _dice.Frames(1);
        Assert.True(EngineObject.IsNone(room));
    }
}
