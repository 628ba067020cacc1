using BenchmarkDotNet.Running;

namespace Benchmarks;

public static class Program
{
    // dotnet run -c Release --project bench/Benchmarks -- --filter '*Frame*'
    // dotnet run -c Release --project bench/Benchmarks -- flood [SECONDS] [unbudgeted]
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "flood")
        {
            return Net.FloodRun.Run(args);
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
