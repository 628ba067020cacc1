namespace Platform.Scripting;

/// <summary>How a <see cref="LuaState"/> is set up at creation.</summary>
public sealed class LuaStateOptions
{
    /// <summary>
    /// Runs "jit.off()" at creation. On by default in 64-bit processes: the app runs its scripts
    /// on LuaJIT's interpreter there, and its timings and benchmarks assume so.
    /// </summary>
    public bool JitOff { get; init; } = Environment.Is64BitProcess;

    /// <summary>Registers the generated bindings of every loaded assembly at creation (see <see cref="ScriptBindings"/>).</summary>
    public bool RegisterAllClasses { get; init; }
}
