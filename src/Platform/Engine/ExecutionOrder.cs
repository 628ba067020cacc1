using System.Collections.Concurrent;
using System.Reflection;

namespace Platform.Engine;

internal static class ExecutionOrder
{
    static readonly ConcurrentDictionary<Type, int> s_orders = new();
    static readonly ConcurrentDictionary<Type, HookKind> s_hooks = new();

    public static int Of(Type type) => s_orders.GetOrAdd(type, static t => t.GetCustomAttribute<ExecutionOrderAttribute>()?.Order ?? 0);

    /// <summary>The hooks the type overrides; a behaviour that overrides none costs nothing per frame.</summary>
    public static HookKind HooksOf(Type type) => s_hooks.GetOrAdd(type, static t =>
    {
        var kind = HookKind.None;
        if (Overrides(t, "Update")) { kind |= HookKind.Update; }
        if (Overrides(t, "LateUpdate")) { kind |= HookKind.LateUpdate; }
        if (Overrides(t, "FixedUpdate")) { kind |= HookKind.FixedUpdate; }
        if (Overrides(t, "OnBeforeDraw")) { kind |= HookKind.BeforeDraw; }
        return kind;
    });

    static bool Overrides(Type t, string name)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return m is not null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour);
    }
}
