using Platform.Scripting;

namespace Platform.Tests.Scripting.Fixtures;

/// <summary>Host members for finaliser tests: a full collection asked for while a script calls it, and a tally scripts count into.</summary>
[ScriptVisible]
public static class Janitor
{
    [ScriptHidden]
    public static LuaState? Vm { get; set; }

    public static int Tally { get; set; }

    public static void Collect() => Vm?.FullGC();
}
