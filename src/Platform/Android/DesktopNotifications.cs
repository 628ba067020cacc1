using Platform.Engine;
using Platform.Services;

namespace Platform.Android;

/// <summary>
/// Local notifications on the desktop: once its delay has passed, unless it is cleared first, each
/// is journaled and shown by the notifier where the desktop has one; scheduling an id again
/// replaces the earlier one. Pending ones do not outlive the process. Any thread may call; timers fire on the time provider's threads.
/// </summary>
public static class DesktopNotifications
{
    /// <summary>Bound on notifications waiting at once; more are refused with a log line.</summary>
    public const int MaxPending = 64;

    static readonly object s_gate = new();
    static readonly Dictionary<int, ITimer> s_pending = new();

    public static IDesktopNotifier Notifier { get; set; } = new NotifySendNotifier();

    /// <summary>The clock of the delays (tests put a fake one in).</summary>
    public static TimeProvider Time { get; set; } = TimeProvider.System;

    public static int Pending
    {
        get { lock (s_gate) { return s_pending.Count; } }
    }

    public static void Schedule(int id, string title, string message, int delayInMinutes)
    {
        var delay = TimeSpan.FromMinutes(Math.Max(0, delayInMinutes));
        lock (s_gate)
        {
            if (s_pending.Remove(id, out var earlier))
            {
                earlier.Dispose();
            }
            if (s_pending.Count >= MaxPending)
            {
                EngineLog.Warning($"Local notification {id} refused: {MaxPending} are waiting already.");
                return;
            }
            var state = new Scheduled(id, title ?? string.Empty, message ?? string.Empty);
            var timer = Time.CreateTimer(OnDue, state, delay, Timeout.InfiniteTimeSpan);
            state.Timer = timer;
            s_pending[id] = timer;
        }
    }

    public static void Clear(int id)
    {
        lock (s_gate)
        {
            if (s_pending.Remove(id, out var timer))
            {
                timer.Dispose();
            }
        }
    }

    public static void ClearAll()
    {
        lock (s_gate)
        {
            foreach (var timer in s_pending.Values)
            {
                timer.Dispose();
            }
            s_pending.Clear();
        }
    }

    static void OnDue(object? state)
    {
        var due = (Scheduled)state!;
        lock (s_gate)
        {
            // A notification cleared or replaced while its timer was firing is not shown.
            if (!s_pending.TryGetValue(due.Id, out var timer) || !ReferenceEquals(timer, due.Timer))
            {
                return;
            }
            s_pending.Remove(due.Id);
            timer.Dispose();
        }
        ServiceJournal.Record(AndroidLayer.JournalService, "notification due", ("id", due.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)), ("title", due.Title), ("message", due.Message));
        try
        {
            if (!Notifier.IsAvailable)
            {
                EngineLog.Info($"Local notification {due.Id} is due, and the desktop has no notifier to show it: {due.Title}");
                return;
            }
            Notifier.Show(due.Title, due.Message);
        }
        catch (Exception e)
        {
            EngineLog.Warning($"Local notification {due.Id} could not be shown: {e.Message}");
        }
    }

    sealed class Scheduled(int id, string title, string message)
    {
        public int Id { get; } = id;

        public string Title { get; } = title;

        public string Message { get; } = message;

        public ITimer? Timer { get; set; }
    }
}
