using System.Globalization;
using Host.Games.BallDrop;
using Platform.Engine;

namespace PhysicsDrop;

/// <summary>
/// PhysicsDrop plinko-autorun --board FILE --data DIR [--start-shot-force N] [--max-passes K]
/// The shot-way tool's automatic run on a board template, headless on a manual clock: sweeps,
/// the replay check and the exports into DIR/Plinko. Exit status 0 when every result has ways
/// and the replay found no error; otherwise the run's state as its code (1 for replay errors).
/// </summary>
public static class PlinkoCommand
{
    public static int Run(string[] args)
    {
        string? board = null;
        string? data = null;
        string? force = null;
        int maxPasses = 10;
        for (int i = 1; i < args.Length; i++)
        {
            string? value = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                case "--board" when value is not null: board = value; i++; break;
                case "--data" when value is not null: data = value; i++; break;
                case "--start-shot-force" when value is not null: force = value; i++; break;
                case "--max-passes" when value is not null && int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out maxPasses) && maxPasses > 0: i++; break;
                default:
                    Console.Error.WriteLine("usage: PhysicsDrop plinko-autorun --board FILE --data DIR [--start-shot-force N] [--max-passes K]");
                    return 2;
            }
        }
        if (board is null || data is null)
        {
            Console.Error.WriteLine("usage: PhysicsDrop plinko-autorun --board FILE --data DIR [--start-shot-force N] [--max-passes K]");
            return 2;
        }
        Folders.Configure(data: Path.GetFullPath(data), cache: Path.Combine(Path.GetFullPath(data), "cache"));
        EngineLog.Enabled = false;
        var outcome = PlinkoAutoRun.Run(Path.GetFullPath(board), force, maxPasses);
        Console.WriteLine(string.Format(
            CultureInfo.InvariantCulture,
            "plinko-autorun: {0} after {1} pass(es) ({8:F1} s of wall time a pass); replay {2} fired, {3} verified, {4} errors ({5} never landed); {6:F0} s of game time in {7:F1} s",
            outcome.State, outcome.Passes, outcome.ReplayFired, outcome.ReplayVerified, outcome.ReplayErrors, outcome.ReplayLost, outcome.GameSeconds, outcome.WallTime.TotalSeconds,
            outcome.SweepWallTime.TotalSeconds / Math.Max(1, outcome.Passes)));
        if (outcome.State != PlinkoAutoRunState.Finished)
        {
            return (int)outcome.State;
        }
        return outcome.ReplayErrors == 0 ? 0 : 1;
    }
}
