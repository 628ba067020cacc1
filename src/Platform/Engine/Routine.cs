using System.Collections;

namespace Platform.Engine;

/// <summary>
/// A running iterator routine owned by a behaviour. It steps on the main thread; an exception in a
/// step ends this routine only (and is logged). A stopped or finished routine is done, so routines
/// waiting on it go on.
/// </summary>
public sealed class Routine : IWaitable
{
    internal readonly IEnumerator Body;
    internal RoutineWait Wait;
    internal double WaitUntil;
    internal int YieldFrame;
    internal IWaitable? WaitingOn;

    internal Routine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        Body = body;
    }

    public Behaviour Owner { get; }

    /// <summary>Finished, failed or stopped.</summary>
    public bool IsDone { get; private set; }

    public bool WasStopped { get; private set; }

    internal static Routine Finished(Behaviour owner)
    {
        var r = new Routine(owner, Array.Empty<object>().GetEnumerator());
        r.IsDone = true;
        return r;
    }

    internal void Stop()
    {
        if (IsDone)
        {
            return;
        }
        IsDone = true;
        WasStopped = true;
        Owner.RoutineList?.Remove(this);
    }

    internal void Finish()
    {
        IsDone = true;
        Owner.RoutineList?.Remove(this);
    }
}
