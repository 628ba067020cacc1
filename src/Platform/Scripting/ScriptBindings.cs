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
    static readonly SortedDictionary<string, string[]> s_references = new(StringComparer.Ordinal);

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

    /// <summary>Called by generated module initializers: the assembly's sections of the script reference, one Markdown section per type.</summary>
    public static void AddReference(string assemblyName, string[] sections)
    {
        ArgumentNullException.ThrowIfNull(assemblyName);
        ArgumentNullException.ThrowIfNull(sections);
        lock (s_gate)
        {
            s_references.TryAdd(assemblyName, sections);
        }
    }

    /// <summary>The script reference sections of one loaded assembly; empty when it has none or is not loaded.</summary>
    public static IReadOnlyList<string> Reference(string assemblyName)
    {
        lock (s_gate)
        {
            return s_references.TryGetValue(assemblyName, out var sections) ? sections : Array.Empty<string>();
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
