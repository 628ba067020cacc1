namespace Platform.Engine;

/// <summary>A sink that keeps what the engine log writes while it is alive; used by tests.</summary>
public sealed class LogCapture : IDisposable
{
    readonly List<LogEntry> _entries = new();
    readonly object _gate = new();

    internal LogCapture()
    {
        EngineLog.AddSink(OnEntry);
    }

    public IReadOnlyList<LogEntry> Entries
    {
        get { lock (_gate) { return _entries.ToArray(); } }
    }

    public bool Contains(LogType type, string text)
    {
        lock (_gate)
        {
            foreach (var e in _entries)
            {
                if (e.Type == type && e.Condition.Contains(text, StringComparison.Ordinal))
                {
                    return true;
                }
            }
            return false;
        }
    }

    public void Clear()
    {
        lock (_gate)
        {
            _entries.Clear();
        }
    }

    public void Dispose() => EngineLog.RemoveSink(OnEntry);

    void OnEntry(LogEntry entry)
    {
        lock (_gate)
        {
            _entries.Add(entry);
        }
    }
}
