using Platform.Scripting;

namespace Platform.Widgets;

/// <summary>
/// An ordered list of callbacks that controls and tweeners call on their notices. Adding answers
/// the entry made; removal is by callback value (the first equal one) or by entry. Callbacks added
/// while the list is being called wait for the next call; removed ones are not called again.
/// </summary>
[ScriptVisible]
public sealed class CallbackList
{
    readonly List<CallbackEntry> _entries = new();
    int _calling;

    public int Count
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _entries.Count; i++)
            {
                if (_entries[i].callback is not null)
                {
                    n++;
                }
            }
            return n;
        }
    }

    public CallbackEntry Add(Action callback, bool oneShot = false)
    {
        var entry = new CallbackEntry(callback, oneShot);
        _entries.Add(entry);
        return entry;
    }

    /// <summary>Removes the first entry holding an equal callback; answers whether one was there.</summary>
    public bool Remove(Action callback)
    {
        for (int i = 0; i < _entries.Count; i++)
        {
            if (_entries[i].callback is { } held && held.Equals(callback))
            {
                Drop(i);
                return true;
            }
        }
        return false;
    }

    public bool Remove(CallbackEntry entry)
    {
        int i = _entries.IndexOf(entry);
        if (i < 0 || entry.callback is null)
        {
            return false;
        }
        Drop(i);
        return true;
    }

    public bool Contains(Action callback)
    {
        for (int i = 0; i < _entries.Count; i++)
        {
            if (_entries[i].callback is { } held && held.Equals(callback))
            {
                return true;
            }
        }
        return false;
    }

    public void Clear()
    {
        for (int i = 0; i < _entries.Count; i++)
        {
            _entries[i].callback = null;
        }
        if (_calling == 0)
        {
            _entries.Clear();
        }
    }

    /// <summary>Calls every callback in order; an exception stops the call and reaches the caller.</summary>
    public void Invoke()
    {
        int count = _entries.Count;
        _calling++;
        try
        {
            for (int i = 0; i < count && i < _entries.Count; i++)
            {
                var entry = _entries[i];
                var callback = entry.callback;
                if (callback is null)
                {
                    continue;
                }
                if (entry.oneShot)
                {
                    entry.callback = null;
                }
                callback();
            }
        }
        finally
        {
            _calling--;
            if (_calling == 0)
            {
                _entries.RemoveAll(static e => e.callback is null);
            }
        }
    }

    void Drop(int index)
    {
        _entries[index].callback = null;
        if (_calling == 0)
        {
            _entries.RemoveAt(index);
        }
    }
}
