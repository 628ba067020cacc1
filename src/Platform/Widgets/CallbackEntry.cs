using Platform.Scripting;

namespace Platform.Widgets;

/// <summary>One callback held by a <see cref="CallbackList"/>: what <see cref="CallbackList.Add"/> answers, for removal by entry.</summary>
[ScriptVisible]
public sealed class CallbackEntry
{
    internal CallbackEntry(Action callback, bool oneShot)
    {
        this.callback = callback;
        this.oneShot = oneShot;
    }

    /// <summary>The callback; null once removed.</summary>
    public Action? callback { get; internal set; }

    /// <summary>Removed after its first call.</summary>
    public bool oneShot { get; }
}
