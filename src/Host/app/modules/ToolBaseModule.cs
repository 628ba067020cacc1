using Norvale;
using Platform.Engine;

namespace Host.App;

/// <summary>
/// Base of the listener modules: per event type, the ordered script listener ids, and the delivery
/// that calls a callback once per listener. Changes made while a delivery runs are queued and
/// applied when the outermost delivery ends (removals first), so nested deliveries never make an
/// outer one skip or repeat a listener.
/// </summary>
public abstract class ToolBaseModule<T> : IGameModule where T : notnull
{
    protected readonly Dictionary<T, List<string>> registerTypeMap = new();
    protected readonly Dictionary<T, List<string>> tempRegisterMap = new();
    protected readonly Dictionary<T, List<string>> tempDelMap = new();

    // Deliveries in progress; changes apply when the count falls back to zero.
    int executeDepth;

    public bool isExecute => executeDepth > 0;

    public virtual string Name => string.Empty;

    public virtual bool Initialize(IGameModuleManager owner) => true;

    public virtual void OnRelease()
    {
    }

    public virtual void OnUpdate(float deltaTime, float uncaleTime)
    {
    }

    public void RegisterOperationType(T type, string id)
    {
        if (isExecute)
        {
            Queue(tempRegisterMap, type, id);
            return;
        }
        if (!registerTypeMap.TryGetValue(type, out var list))
        {
            list = new List<string>();
            registerTypeMap.Add(type, list);
        }
        if (list.Contains(id))
        {
            EngineLog.Warning(string.Format("[NativeToolKitMoudle.RegisterOperationType]  the type({0}) repreat the id({1})!", type, id));
            return;
        }
        list.Add(id);
    }

    public void RemoveOperationType(T type, string id)
    {
        if (isExecute)
        {
            Queue(tempDelMap, type, id);
            return;
        }
        if (registerTypeMap.TryGetValue(type, out var list) && list.Remove(id))
        {
            return;
        }
        EngineLog.Warning(string.Format("[NativeToolKitMoudle.RemoveOperationType] can not found the type({0}) or the id({1})!", type, id));
    }

    /// <summary>Calls <paramref name="callBackFunc"/> once per listener of the type, in order. A callback's error ends the delivery and reaches the caller after the queued changes are applied.</summary>
    public void Execute(ZentiroDelegates.MultiArgsDelegate? callBackFunc, T type, List<object?> args)
    {
        if (callBackFunc is null || !registerTypeMap.TryGetValue(type, out var list))
        {
            return;
        }
        executeDepth++;
        try
        {
            int n = list.Count;
            for (int i = 0; i < n && i < list.Count; i++)
            {
                callBackFunc(list[i], args);
            }
        }
        finally
        {
            executeDepth--;
            if (executeDepth == 0)
            {
                ApplyQueued();
            }
        }
    }

    /// <summary>Whether the listener is registered for the type now.</summary>
    public bool IsRegistered(T type, string id) => registerTypeMap.TryGetValue(type, out var list) && list.Contains(id);

    void ApplyQueued()
    {
        if (tempDelMap.Count > 0)
        {
            var removals = Drain(tempDelMap);
            foreach (var (type, ids) in removals)
            {
                foreach (var id in ids)
                {
                    RemoveOperationType(type, id);
                }
            }
        }
        if (tempRegisterMap.Count > 0)
        {
            var registrations = Drain(tempRegisterMap);
            foreach (var (type, ids) in registrations)
            {
                foreach (var id in ids)
                {
                    RegisterOperationType(type, id);
                }
            }
        }
    }

    static void Queue(Dictionary<T, List<string>> map, T type, string id)
    {
        if (!map.TryGetValue(type, out var list))
        {
            list = new List<string>();
            map.Add(type, list);
        }
        if (!list.Contains(id))
        {
            list.Add(id);
        }
    }

    // Types in the order they were first queued (the map keeps insertion order while nothing is removed).
    static List<KeyValuePair<T, List<string>>> Drain(Dictionary<T, List<string>> map)
    {
        var items = map.ToList();
        map.Clear();
        return items;
    }
}
