namespace Platform.Engine;

/// <summary>
/// The behaviours that run one per-frame hook, in execution order (then in the order they were
/// enabled). Removal leaves a hole that is closed after the pass, so a hook may disable or destroy
/// any behaviour, itself included, while the list is being walked. Behaviours enabled during a pass
/// join after it.
/// </summary>
internal sealed class HookList
{
    readonly HookKind _kind;
    Behaviour?[] _items = new Behaviour?[64];
    int[] _orders = new int[64];
    int _count;
    bool _holes;
    bool _walking;
    readonly List<Behaviour> _pending = new();

    public HookList(HookKind kind)
    {
        _kind = kind;
    }

    public int Count => _count;

    public Behaviour? this[int index] => _items[index];

    /// <summary>Calls the list's hook on every started behaviour, in order; a hook's exception is logged and the walk goes on.</summary>
    public void Run()
    {
        BeginWalk();
        try
        {
            for (int i = 0; i < _count; i++)
            {
                var b = _items[i];
                if (b is null || !b.Started)
                {
                    continue;
                }
                try
                {
                    Call(b);
                }
                catch (Exception e)
                {
                    EngineLog.Exception(e);
                }
            }
        }
        finally
        {
            // A walk left marked would make every later add wait for a pass that never ends.
            EndWalk();
        }
    }

    public void BeginWalk() => _walking = true;

    public void EndWalk()
    {
        _walking = false;
        if (_holes)
        {
            Compact();
        }
        if (_pending.Count > 0)
        {
            for (int i = 0; i < _pending.Count; i++)
            {
                if (_pending[i].IsActiveAndEnabled && Slot(_pending[i]) == -2)
                {
                    Insert(_pending[i]);
                }
            }
            _pending.Clear();
        }
    }

    public void Add(Behaviour b)
    {
        if (Slot(b) != -1)
        {
            return;
        }
        if (_walking)
        {
            // -2 marks "waiting to join after the pass".
            SetSlot(b, -2);
            _pending.Add(b);
            return;
        }
        Insert(b);
    }

    public void Remove(Behaviour b)
    {
        int slot = Slot(b);
        if (slot == -2)
        {
            _pending.Remove(b);
        }
        else if (slot >= 0)
        {
            _items[slot] = null;
            _holes = true;
            if (!_walking)
            {
                Compact();
            }
        }
        SetSlot(b, -1);
    }

    public void Clear()
    {
        for (int i = 0; i < _count; i++)
        {
            if (_items[i] is { } b)
            {
                SetSlot(b, -1);
            }
            _items[i] = null;
        }
        _count = 0;
        _holes = false;
        _pending.Clear();
    }

    void Insert(Behaviour b)
    {
        int order = ExecutionOrder.Of(b.GetType());
        if (_count == _items.Length)
        {
            Array.Resize(ref _items, _count * 2);
            Array.Resize(ref _orders, _count * 2);
        }
        int at = _count;
        // Most behaviours share the default order, so the common case appends.
        while (at > 0 && _orders[at - 1] > order)
        {
            at--;
        }
        for (int i = _count; i > at; i--)
        {
            _items[i] = _items[i - 1];
            _orders[i] = _orders[i - 1];
            if (_items[i] is { } moved)
            {
                SetSlot(moved, i);
            }
        }
        _items[at] = b;
        _orders[at] = order;
        _count++;
        SetSlot(b, at);
    }

    void Compact()
    {
        int w = 0;
        for (int r = 0; r < _count; r++)
        {
            var b = _items[r];
            if (b is null)
            {
                continue;
            }
            if (w != r)
            {
                _items[w] = b;
                _orders[w] = _orders[r];
                SetSlot(b, w);
            }
            w++;
        }
        for (int i = w; i < _count; i++)
        {
            _items[i] = null;
        }
        _count = w;
        _holes = false;
    }

    void Call(Behaviour b)
    {
        switch (_kind)
        {
            case HookKind.Update: b.CallUpdate(); break;
            case HookKind.LateUpdate: b.CallLateUpdate(); break;
            case HookKind.FixedUpdate: b.CallFixedUpdate(); break;
            default: b.CallBeforeDraw(); break;
        }
    }

    int Slot(Behaviour b) => _kind switch
    {
        HookKind.Update => b.Slots.Update,
        HookKind.LateUpdate => b.Slots.LateUpdate,
        HookKind.FixedUpdate => b.Slots.FixedUpdate,
        _ => b.Slots.BeforeDraw,
    };

    void SetSlot(Behaviour b, int value)
    {
        switch (_kind)
        {
            case HookKind.Update: b.Slots.Update = value; break;
            case HookKind.LateUpdate: b.Slots.LateUpdate = value; break;
            case HookKind.FixedUpdate: b.Slots.FixedUpdate = value; break;
            default: b.Slots.BeforeDraw = value; break;
        }
    }
}
