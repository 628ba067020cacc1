namespace Platform.Scripting;

/// <summary>
/// The generated class registrations of every loaded assembly. Each assembly with script-visible
/// types adds its registration here from a generated module initializer, so one call registers
/// everything: <see cref="LuaState.RegisterAllClasses"/>.
/// </summary>
public static class ScriptBindings
{
    static readonly object s_gate = new();
    static readonly List<(string Assembly, Action<LuaState> Register)> s_registrations = new();

    /// <summary>Called by generated module initializers.</summary>
    public static void Add(string assemblyName, Action<LuaState> register)
    {
        ArgumentNullException.ThrowIfNull(assemblyName);
        ArgumentNullException.ThrowIfNull(register);
        lock (s_gate)
        {
            for (int i = 0; i < s_registrations.Count; i++)
            {
                if (s_registrations[i].Assembly == assemblyName)
                {
                    return;
                }
            }
            s_registrations.Add((assemblyName, register));
        }
    }

    /// <summary>The assemblies whose registrations are known, in the order they were added.</summary>
    public static IReadOnlyList<string> Assemblies
    {
        get
        {
            lock (s_gate)
            {
                var names = new string[s_registrations.Count];
                for (int i = 0; i < names.Length; i++)
                {
                    names[i] = s_registrations[i].Assembly;
                }
                return names;
            }
        }
    }

    public static void RegisterAll(LuaState lua)
    {
        ArgumentNullException.ThrowIfNull(lua);
        (string, Action<LuaState>)[] all;
        lock (s_gate)
        {
            all = s_registrations.ToArray();
        }
        foreach (var (_, register) in all)
        {
            register(lua);
        }
    }
}
