using Platform.Engine;

namespace SaBong.Scripts;

/// <summary>
/// Delayed callbacks recorded per owner, so an owner can cancel all of its pending ones at once
/// (the director and the HP bars do when they go). Handles of callbacks that have run stay
/// recorded until the owner's <see cref="KiilAllTimer"/>. Main thread only.
/// </summary>
public static class TimerExtensions
{
    /// <summary>The routine handles started for each owner.</summary>
    public static readonly Dictionary<Component, List<Routine>> Routines = new();

    /// <summary>
    /// Waits <paramref name="time"/> seconds of scaled time on the runner, then calls
    /// <paramref name="callBack"/>; answers the routine, or none when there is no runner.
    /// </summary>
    public static Routine? SetTimer(this Component target, float time, Action? callBack = null)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (!Routines.TryGetValue(target, out var list))
        {
            list = new List<Routine>();
            Routines[target] = list;
        }
        var runner = Timer.Instance;
        if (runner is null)
        {
            return null;
        }
        var routine = runner.SetTimer(time, callBack);
        list.Add(routine);
        return routine;
    }

    /// <summary>Stops every routine recorded for <paramref name="target"/> and forgets it; an owner without entry is left alone.</summary>
    public static void KiilAllTimer(this Component target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (!Routines.Remove(target, out var list))
        {
            return;
        }
        for (int i = 0; i < list.Count; i++)
        {
            var routine = list[i];
            // A routine whose runner has gone ended with it; stopping a finished one does nothing.
            if (routine.Owner.IsAlive)
            {
                routine.Owner.StopRoutine(routine);
            }
        }
    }
}
