using Platform.Scripting;

namespace Platform.Tests.Scripting.Fixtures;

[ScriptVisible]
public static class MathTools
{
    public static string Version => "1.0";

    public static int Twice(int value) => value * 2;
}
