using System.Globalization;
using Host.Games.BallDrop;
using Platform.Engine;

namespace PhysicsDrop;

/// <summary>
/// PhysicsDrop pinko-sweep --board FILE --data DIR [--phase low|high] [--low-only] [--launchers N]
///   [--start-force N] [--max-force N] [--replay FILE]
/// The older board's shot-path sweep on a board template, headless on a manual clock (as fast as
/// the machine goes): the way-file chunks land in DIR, and --replay replays one of them (a name
/// under DIR) and writes DIR/errorShotDataFile.txt. Exit status 0 when the run finished and the
/// replay found no error, 1 for replay errors, 3 when the run did not finish.
/// </summary>
public static class PinkoCommand
{
    const string Usage = "usage: PhysicsDrop pinko-sweep --board FILE --data DIR [--phase low|high] [--low-only] [--launchers N] [--start-force N] [--max-force N] [--replay FILE]";

    public static int Run(string[] args)
    {
        string? board = null;
        string? data = null;
        string? replay = null;
        bool low = true;
        bool highToo = true;
        int launchers = 5;
        int start = 25;
        int max = 55;
        for (int i = 1; i < args.Length; i++)
        {
            string? value = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                case "--board" when value is not null: board = value; i++; break;
                case "--data" when value is not null: data = value; i++; break;
                case "--replay" when value is not null: replay = value; i++; break;
                case "--phase" when value is "low" or "high": low = value == "low"; i++; break;
                case "--low-only": highToo = false; break;
                case "--launchers" when TryNumber(value, out launchers) && launchers is >= 1 and <= 5: i++; break;
                case "--start-force" when TryNumber(value, out start): i++; break;
                case "--max-force" when TryNumber(value, out max): i++; break;
                default:
                    Console.Error.WriteLine(Usage);
                    return 2;
            }
        }
        if (board is null || data is null)
        {
            Console.Error.WriteLine(Usage);
            return 2;
        }
        Folders.Configure(data: Path.GetFullPath(data), cache: Path.Combine(Path.GetFullPath(data), "cache"));
        EngineLog.Enabled = false;
        // Two phases of five launchers of eight forces are about 2.5 hours of game time; the bound only guards a board whose balls never come back.
        var settings = new PinkoSweepRun.Settings(low, low && highToo, launchers, start, max, replay, 24 * 3600);
        var outcome = PinkoSweepRun.Run(Path.GetFullPath(board), settings);
        Console.WriteLine(string.Format(
            CultureInfo.InvariantCulture,
            "pinko-sweep: {0}; {1} chunk(s); replay of {2} way(s) with {3} error(s); {4:F0} s of game time in {5:F1} s",
            outcome.Finished ? "finished" : "NOT finished", outcome.Chunks, outcome.Replayed, outcome.ReplayErrors, outcome.GameSeconds, outcome.WallTime.TotalSeconds));
        if (!outcome.Finished)
        {
            return 3;
        }
        return outcome.ReplayErrors == 0 ? 0 : 1;
    }

    static bool TryNumber(string? text, out int value) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value);
}
