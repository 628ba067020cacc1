namespace Platform.Engine;

/// <summary>
/// Where a behaviour type runs among the others in each per-frame hook: lower first, default 0.
/// The root object of the app puts itself first with a negative order.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class ExecutionOrderAttribute : Attribute
{
    public ExecutionOrderAttribute(int order)
    {
        Order = order;
    }

    public int Order { get; }
}
