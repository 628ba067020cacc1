using System.Globalization;
using Platform.Engine;

namespace PhysicsDrop;

/// <summary>
/// dotnet run --project tools/PhysicsDrop -- [--steps N] [--balls N]
/// dotnet run --project tools/PhysicsDrop -- plinko-autorun ... (see <see cref="PlinkoCommand"/>)
/// dotnet run --project tools/PhysicsDrop -- pinko-sweep ... (see <see cref="PinkoCommand"/>)
/// Drops balls through a 200-pin board in the fixed-point physics and prints one SHA-256 of every
/// raw pose of every step. The same arguments print the same hash on every run and machine.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "plinko-autorun")
        {
            return PlinkoCommand.Run(args);
        }
        if (args.Length > 0 && args[0] == "pinko-sweep")
        {
            return PinkoCommand.Run(args);
        }
        int steps = 2000;
        int balls = 50;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] is "--steps" or "--balls" && i + 1 < args.Length
                && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out int value))
            {
                if (args[i] == "--steps")
                {
                    steps = value;
                }
                else
                {
                    balls = value;
                }
                i++;
                continue;
            }
            Console.Error.WriteLine("usage: PhysicsDrop [--steps N] [--balls N]");
            return 2;
        }
        if (balls < 1)
        {
            Console.Error.WriteLine("PhysicsDrop: at least one ball.");
            return 2;
        }
        EngineLog.Enabled = false;
        Console.WriteLine(DropRun.Run(steps, balls));
        return 0;
    }
}
