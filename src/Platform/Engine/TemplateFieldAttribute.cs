namespace Platform.Engine;

/// <summary>
/// Marks a public field or property of a component that view templates may set by name. A template
/// reaches nothing else of a component: runtime state, caches and handles stay out of reach of
/// whatever a downloaded view says.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, Inherited = true)]
public sealed class TemplateFieldAttribute : Attribute
{
}
