namespace Platform.Engine;

/// <summary>Marks a component field that an instanced copy does not take from its template (runtime state).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NonCopiedAttribute : Attribute
{
}
