/*
 * Measures how reliably real throws settle. One scene per die count is thrown 100 times, seeded 1
 * to 100, and each throw is stepped until it is judged; the outcomes are tallied by state. Good
 * rolls are also checked for length, contacts and top faces, while other outcomes only count
 * against the limit of 90.
 */
using Host.Games.ColorGame;
using Platform.Engine;
using Xunit.Abstractions;

namespace Host.Tests.Games.ColorGame;

/// <summary>Seeded throws of both die sets through the real physics: most rolls end well, inside the 3 to 15 s window.</summary>
public sealed class DiceSettleTests : IDisposable
{
    readonly DiceFixture _dice = new();
    readonly ITestOutputHelper _output;

    public DiceSettleTests(ITestOutputHelper output) => _output = output;

    public void Dispose() => _dice.Dispose();

    [Theory]
    [InlineData(3)]
    [InlineData(6)]
    public void Ninety_of_a_hundred_seeded_throws_end_well_between_3_and_15_seconds(int dice)
    {
        var scene = ColorGameSceneTemplate.Build(hidden: true, cubeNum: dice);
        var states = new Dictionary<ColorGameScene.ColorGameState, int>();
        double settled = 0;
        for (int seed = 1; seed <= 100; seed++)
        {
            EngineRandom.InitState(seed);
            // The same scene is started again whatever state the last throw ended in.
            scene.StartGame();
            _dice.RunToJudgement(scene);
            var state = scene.State;
            states[state] = states.GetValueOrDefault(state) + 1;
            if (state == ColorGameScene.ColorGameState.End)
            {
                var roll = scene.GetAnimData()!;
                float last = roll.frames[^1].time;
                Assert.InRange(last, 3f, 15f);
                settled += last;
                Assert.Contains(roll.frames, f => f.isCollision);
                for (int k = 0; k < dice; k++)
                {
                    Assert.InRange(roll.top[k], 1, 6);
                }
            }
        }
        int ends = states.GetValueOrDefault(ColorGameScene.ColorGameState.End);
        // Written before the final check, so the tally is there when it fails. Math.Max avoids 0 /
        // 0, which would print NaN when no throw ends well.
        _output.WriteLine($"{dice} dice: " + string.Join(", ", states.Select(p => $"{p.Key} {p.Value}")) + $"; mean settle {settled / Math.Max(ends, 1):F2} s");
        Assert.True(ends >= 90, $"{ends} of 100 throws ended well");
    }
}
