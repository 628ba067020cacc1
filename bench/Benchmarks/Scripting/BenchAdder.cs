using Platform.Scripting;

namespace Benchmarks.Scripting;

/// <summary>The host instance the script-to-host benchmark calls through its generated binding.</summary>
[ScriptVisible]
public sealed class BenchAdder
{
    public double Total;

    public double Add(double a, double b)
    {
        double sum = a + b;
        Total += sum;
        return sum;
    }
}
