using System.Collections.Concurrent;
using Platform.Engine;

namespace Platform.Services;

/// <summary>
/// The service clients' answers on their way to the main thread: posted from any thread with the
/// number of frames they take, run between frames (the loop hooks <see cref="Deliver"/> in front
/// of each frame, beside the Android layer's messages). An answer never runs inside the call that
/// asked for it, so a kit sees its answer on a later frame, as on a phone. Posting takes a
/// concurrent queue; the waiting list belongs to the main thread.
/// </summary>
public static class ServiceAnswers
{
    /// <summary>Bound on the frames an answer may wait: a scenario's delay is clamped to it.</summary>
    public const int MaxFrames = 60 * 60;

    static readonly ConcurrentQueue<Pending> s_posted = new();
    static readonly List<Pending> s_waiting = new();
    static readonly List<Action> s_due = new();

    /// <summary>Answers posted or waiting, not yet run.</summary>
    public static int Count => s_posted.Count + s_waiting.Count;

    /// <summary>Runs the answer at the start of the frames-th frame from now (1: the next frame).</summary>
    public static void Post(Action answer, int frames = 1)
    {
        ArgumentNullException.ThrowIfNull(answer);
        s_posted.Enqueue(new Pending(answer, Math.Clamp(frames, 1, MaxFrames)));
    }

    /// <summary>
    /// Main thread, between frames: every answer whose wait ends now runs, in the order posted.
    /// Answers posted while these run wait for the next call. One that throws is logged and the
    /// rest still run.
    /// </summary>
    public static void Deliver()
    {
        while (s_posted.TryDequeue(out var p))
        {
            s_waiting.Add(p);
        }
        if (s_waiting.Count == 0)
        {
            return;
        }
        int kept = 0;
        for (int i = 0; i < s_waiting.Count; i++)
        {
            var p = s_waiting[i];
            if (p.Frames <= 1)
            {
                s_due.Add(p.Answer);
            }
            else
            {
                s_waiting[kept++] = p with { Frames = p.Frames - 1 };
            }
        }
        s_waiting.RemoveRange(kept, s_waiting.Count - kept);
        for (int i = 0; i < s_due.Count; i++)
        {
            try
            {
                s_due[i]();
            }
            catch (Exception e)
            {
                EngineLog.Exception(e);
            }
        }
        s_due.Clear();
    }

    /// <summary>Forgets every answer not yet run (tests, and a fresh engine world).</summary>
    public static void Clear()
    {
        s_posted.Clear();
        s_waiting.Clear();
        s_due.Clear();
    }

    readonly record struct Pending(Action Answer, int Frames);
}
