namespace Platform.Scripting;

/// <summary>
/// Makes a class, struct, enum or static class visible to scripts. The bindings generator writes
/// its registration at build time: every public member the type itself declares (inherited members
/// come through the base type's own registration), a <c>New</c> constructor for constructible
/// types, nested delegate types as constructors from script functions, nested enums as tables.
/// The script path is the C# namespace plus the type name ("Norvale.TCP.TcpClient"); types in
/// namespaces under <c>Host</c> or <c>Platform</c> sit at the root under their own name.
/// </summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Struct | AttributeTargets.Enum, Inherited = false)]
public sealed class ScriptVisibleAttribute : Attribute
{
    public ScriptVisibleAttribute()
    {
    }

    /// <param name="path">The dotted script path, replacing the default one.</param>
    public ScriptVisibleAttribute(string path)
    {
        Path = path;
    }

    public string? Path { get; }
}
