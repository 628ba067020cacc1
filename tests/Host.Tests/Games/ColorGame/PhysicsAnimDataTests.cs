/*
 * Pins the two text forms of a recording, character by character, against one small hand-made
 * roll.
 */
using System.Numerics;
using Host.Games.ColorGame;

namespace Host.Tests.Games.ColorGame;

public sealed class PhysicsAnimDataTests
{
    /// <summary>
    /// The fourth top is set so the tests show that it is left out, and the coordinates have two
    /// decimals so that rounding to one shows: 2.96 becomes 3.0 and -0.44 becomes -0.4. Times are
    /// not rounded.
    /// </summary>
    static ColorGameScene.PhysicsAnimData Roll()
    {
        var roll = new ColorGameScene.PhysicsAnimData();
        roll.top[0] = 4;
        roll.top[1] = 1;
        roll.top[2] = 6;
        roll.top[3] = 2;
        roll.frames.Add(new ColorGameScene.AnimFrame { time = 0, mp = new Vector3(1.24f, -0.5f, 3), lp = new Vector3(-2, 4.06f, 0) });
        roll.frames.Add(new ColorGameScene.AnimFrame { time = 0.02f, mp = new Vector3(1.31f, -0.44f, 2.96f), lp = new Vector3(-2.01f, 3.9f, -0.1f) });
        return roll;
    }

    [Fact]
    public void The_server_text_holds_the_first_three_tops_run_together_and_the_middle_die_path()
    {
        Assert.Equal("ColorGameFrames={\ttop=416\n0,(1.2, -0.5, 3.0)\n0.02,(1.3, -0.4, 3.0)\n}", Roll().ReturnStringToServer());
        // The scene's GetFrameData must give the text of the roll passed in, even on a bare scene
        // without dice.
        var scene = new Platform.Engine.Node("scene").AddComponent<ColorGameScene>();
        Assert.Equal(Roll().ReturnStringToServer(), scene.GetFrameData(Roll()));
    }

    [Fact]
    public void The_debug_text_lists_the_tops_and_the_left_die_path()
    {
        Assert.Equal("Frames={\ttop=4, 1, 6\n\ttime=0, lp=(-2.0, 4.1, 0.0)\n\ttime=0.02, lp=(-2.0, 3.9, -0.1)\n}", Roll().DebugText());
    }
}
