using BenchmarkDotNet.Running;

namespace Benchmarks;

public static class Program
{
    // dotnet run -c Release --project bench/Benchmarks -- --filter '*Frame*'
    // dotnet run -c Release --project bench/Benchmarks -- flood [SECONDS] [unbudgeted]
    // dotnet run -c Release --project bench/Benchmarks -- voice-roundtrip [IN.wav] [--out OUT.wav] [--seconds N] [--mode 1|2|3] [--loss P] [--seed N]
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "flood")
        {
            return Net.FloodRun.Run(args);
        }
        if (args.Length > 0 && args[0] == "voice-roundtrip")
        {
            return Voice.VoiceRoundTrip.Run(args);
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
