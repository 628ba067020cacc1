using Platform.Scripting;

namespace Platform.Engine;

/// <summary>
/// Something attached to a node. The creation hook runs once, when the component first finds its
/// node active (inside AddComponent when it already is); the destroy hook runs only for components
/// that were created.
/// </summary>
[ScriptVisible]
public abstract class Component : EngineObject
{
    Node? _node;
    bool _awoken;
    bool _destroyHookRan;

    protected Component() : base(string.Empty)
    {
    }

    /// <summary>The node this component is attached to.</summary>
    public Node Node => _node ?? throw new InvalidOperationException("The component is not attached to a node.");

    public override string Name
    {
        get => _node?.Name ?? string.Empty;
        set
        {
            if (_node is not null)
            {
                _node.Name = value;
            }
        }
    }

    internal bool Awoken => _awoken;

    public T? GetComponent<T>() where T : class => Node.GetComponent<T>();

    public T AddComponent<T>() where T : Component, new() => Node.AddComponent<T>();

    /// <summary>Creation hook: called once, when the component first finds its node active in the hierarchy.</summary>
    protected virtual void Awake()
    {
    }

    /// <summary>Destroy hook: called while the node and its other components are still reachable.</summary>
    protected virtual void OnDestroy()
    {
    }

    internal void Bind(Node node) => _node = node;

    internal void CallAwake() => Awake();

    internal void CallDestroy() => OnDestroy();

    internal virtual void Activate()
    {
        if (!_awoken)
        {
            _awoken = true;
            World.Invoke(this, static c => c.CallAwake());
        }
    }

    internal virtual void Deactivate()
    {
    }

    // Once only: a hook that destroys its own node while this component is being destroyed alone
    // reaches this component again through the node's destroy.
    internal void RunDestroyHook()
    {
        if (_awoken && IsAlive && !_destroyHookRan)
        {
            _destroyHookRan = true;
            World.Invoke(this, static c => c.CallDestroy());
        }
    }

    internal override void DestroyNow()
    {
        if (!IsAlive || IsBeingDestroyed)
        {
            return;
        }
        MarkBeingDestroyed();
        if (_node is not null && _node.ActiveInHierarchy)
        {
            Deactivate();
        }
        RunDestroyHook();
        _node?.Detach(this);
        MarkDestroyed();
    }
}
