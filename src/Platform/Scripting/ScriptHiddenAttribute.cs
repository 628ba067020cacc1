namespace Platform.Scripting;

/// <summary>Keeps a public member of a script-visible type out of its generated bindings.</summary>
[AttributeUsage(
    AttributeTargets.Method | AttributeTargets.Property | AttributeTargets.Field | AttributeTargets.Event
    | AttributeTargets.Constructor | AttributeTargets.Class | AttributeTargets.Struct | AttributeTargets.Enum
    | AttributeTargets.Delegate,
    Inherited = false)]
public sealed class ScriptHiddenAttribute : Attribute
{
}
