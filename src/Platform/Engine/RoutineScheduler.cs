using System.Collections;

namespace Platform.Engine;

/// <summary>
/// Steps routines at the points of the frame their waits name. Lists are walked by index and
/// compacted after each pass; routines that yield during a pass join the list for a later one,
/// so a wait never ends in the frame phase that started it.
/// </summary>
internal sealed class RoutineScheduler
{
    // Floating round-off must not make a wait of exactly N frames' worth of seconds end a frame late.
    const double TimeEpsilon = 1e-7;

    // A slot is nulled when its routine is stepped: a routine that yields again is parked anew.
    readonly List<Routine?> _frame = new();
    readonly List<Routine?> _endOfFrame = new();
    readonly List<Routine?> _fixed = new();
    readonly List<Routine> _incoming = new();

    public Routine Start(Behaviour owner, IEnumerator body)
    {
        var r = new Routine(owner, body);
        (owner.RoutineList ??= new List<Routine>()).Add(r);
        Step(r);
        return r;
    }

    public void Clear()
    {
        _frame.Clear();
        _endOfFrame.Clear();
        _fixed.Clear();
        _incoming.Clear();
    }

    /// <summary>Resumes routines waiting on a frame, on time or on something else being done.</summary>
    public void ResumeFrameWaits()
    {
        MergeIncoming();
        int frame = World.FrameCount;
        double scaled = Time.TimeSinceStart;
        double real = Time.UnscaledTimeSinceStart;
        int count = _frame.Count;
        for (int i = 0; i < count; i++)
        {
            var r = _frame[i];
            if (r is null || r.IsDone)
            {
                continue;
            }
            if (r.YieldFrame >= frame)
            {
                continue;
            }
            bool ready;
            try
            {
                ready = r.Wait switch
                {
                    RoutineWait.NextFrame => true,
                    RoutineWait.ScaledTime => scaled + TimeEpsilon >= r.WaitUntil,
                    RoutineWait.RealTime => real + TimeEpsilon >= r.WaitUntil,
                    RoutineWait.Waitable => r.WaitingOn is null || r.WaitingOn.IsDone,
                    _ => false,
                };
            }
            catch (Exception e)
            {
                // A wait that cannot say whether it is done ends its routine, as a throwing step does.
                EngineLog.Exception(e);
                _frame[i] = null;
                r.Finish();
                continue;
            }
            if (ready)
            {
                _frame[i] = null;
                Step(r);
            }
        }
        Compact(_frame);
    }

    public void ResumeFixedWaits() => ResumeAll(_fixed);

    public void ResumeEndOfFrameWaits() => ResumeAll(_endOfFrame);

    void ResumeAll(List<Routine?> list)
    {
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            var r = list[i];
            if (r is null || r.IsDone)
            {
                continue;
            }
            list[i] = null;
            Step(r);
        }
        Compact(list);
    }

    void Step(Routine r)
    {
        if (r.IsDone)
        {
            return;
        }
        bool more;
        try
        {
            more = r.Body.MoveNext();
        }
        catch (Exception e)
        {
            EngineLog.Exception(e);
            r.Finish();
            return;
        }
        if (r.IsDone)
        {
            // Stopped from inside its own step.
            return;
        }
        if (!more)
        {
            r.Finish();
            return;
        }
        Park(r, r.Body.Current);
    }

    void Park(Routine r, object? current)
    {
        r.YieldFrame = World.FrameCount;
        r.WaitingOn = null;
        switch (current)
        {
            case null:
                r.Wait = RoutineWait.NextFrame;
                _incoming.Add(r);
                break;
            case WaitForSeconds s:
                r.Wait = RoutineWait.ScaledTime;
                r.WaitUntil = Time.TimeSinceStart + s.Seconds;
                _incoming.Add(r);
                break;
            case WaitForSecondsRealtime rt:
                r.Wait = RoutineWait.RealTime;
                r.WaitUntil = Time.UnscaledTimeSinceStart + rt.Seconds;
                _incoming.Add(r);
                break;
            case WaitForEndOfFrame:
                r.Wait = RoutineWait.EndOfFrame;
                _endOfFrame.Add(r);
                break;
            case WaitForFixedUpdate:
                r.Wait = RoutineWait.FixedStep;
                _fixed.Add(r);
                break;
            case IWaitable w:
                r.Wait = RoutineWait.Waitable;
                r.WaitingOn = w;
                _incoming.Add(r);
                break;
            case IEnumerator nested:
                r.Wait = RoutineWait.Waitable;
                r.WaitingOn = r.Owner.IsActiveAndEnabled ? Start(r.Owner, nested) : null;
                _incoming.Add(r);
                break;
            default:
                // Anything else reads as "next frame", as a plain yield does.
                r.Wait = RoutineWait.NextFrame;
                _incoming.Add(r);
                break;
        }
    }

    void MergeIncoming()
    {
        if (_incoming.Count == 0)
        {
            return;
        }
        for (int i = 0; i < _incoming.Count; i++)
        {
            _frame.Add(_incoming[i]);
        }
        _incoming.Clear();
    }

    static void Compact(List<Routine?> list)
    {
        int w = 0;
        for (int r = 0; r < list.Count; r++)
        {
            var item = list[r];
            if (item is null || item.IsDone)
            {
                continue;
            }
            list[w++] = item;
        }
        list.RemoveRange(w, list.Count - w);
    }
}
