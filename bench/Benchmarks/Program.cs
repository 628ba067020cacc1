using BenchmarkDotNet.Running;

namespace Benchmarks;

public static class Program
{
    // dotnet run -c Release --project bench/Benchmarks -- --filter '*Frame*'
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
