using Platform.Engine;

namespace Parcelio;

/// <summary>
/// A small wait of the bundle framework: until a condition holds, or for some real seconds, then
/// its callback runs. The updater advances them once a frame, after the loading handles and the
/// operations; a routine can also yield one. Main thread only.
/// </summary>
public sealed class FrameworkWait : IWaitable
{
    static readonly List<FrameworkWait> s_waits = new();

    readonly Func<bool>? _condition;
    readonly float _until;
    Action? _completed;

    FrameworkWait(Func<bool>? condition, float until, Action? completed)
    {
        _condition = condition;
        _until = until;
        _completed = completed;
    }

    public bool isDone { get; private set; }

    bool IWaitable.IsDone => isDone;

    /// <summary>Calls <paramref name="completed"/> on the first frame on which the condition holds.</summary>
    public static FrameworkWait Until(Func<bool> condition, Action? completed = null)
    {
        ArgumentNullException.ThrowIfNull(condition);
        return Begin(new FrameworkWait(condition, 0, completed));
    }

    /// <summary>Calls <paramref name="completed"/> on the first frame after that many real seconds.</summary>
    public static FrameworkWait Seconds(float seconds, Action? completed = null) =>
        Begin(new FrameworkWait(null, Time.RealtimeSinceStartup + seconds, completed));

    /// <summary>Gives up the wait; its callback does not run.</summary>
    public void Cancel()
    {
        _completed = null;
        isDone = true;
        s_waits.Remove(this);
    }

    internal static int Count => s_waits.Count;

    /// <summary>The per-frame walk, inside the frame's slice; a done wait leaves the list before its callback runs.</summary>
    internal static void UpdateAll()
    {
        for (int i = 0; i < s_waits.Count; i++)
        {
            if (Updater.busy)
            {
                return;
            }
            var wait = s_waits[i];
            if (!wait.Ready())
            {
                continue;
            }
            s_waits.RemoveAt(i);
            i--;
            wait.isDone = true;
            var completed = wait._completed;
            wait._completed = null;
            try
            {
                completed?.Invoke();
            }
            catch (Exception e)
            {
                FrameworkLog.Exception(e);
            }
        }
    }

    internal static void ClearAll() => s_waits.Clear();

    static FrameworkWait Begin(FrameworkWait wait)
    {
        Updater.Ensure();
        s_waits.Add(wait);
        return wait;
    }

    bool Ready() => _condition is null ? Time.RealtimeSinceStartup >= _until : _condition();
}
