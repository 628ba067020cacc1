using Platform.Scripting;

namespace LuaStateReference;

/// <summary>The host instance the script-to-host shape calls through its generated binding.</summary>
[ScriptVisible]
public sealed class Adder
{
    public double Total;

    public double Add(double a, double b)
    {
        double sum = a + b;
        Total += sum;
        return sum;
    }
}
