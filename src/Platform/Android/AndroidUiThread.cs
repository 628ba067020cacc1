using System.Collections.Concurrent;
using Platform.Engine;
using Platform.Services;

namespace Platform.Android;

/// <summary>
/// The Android UI thread of the desktop layer: one background thread that runs the runnables
/// handed to an SDK object's <c>runOnUiThread</c>, in the order they came. A runnable only calls
/// the layer (its answers go through <see cref="AndroidMessages"/>), never host state. A runnable's
/// error is logged and the thread goes on: an exception left to end a worker thread would end the
/// process. Any thread may post.
/// </summary>
public static class AndroidUiThread
{
    static readonly BlockingCollection<Action> s_queue = new();
    static readonly object s_gate = new();
    static Thread? s_thread;

    /// <summary>Whether the calling thread is the UI thread.</summary>
    public static bool IsCurrent => ReferenceEquals(Thread.CurrentThread, s_thread);

    public static void Post(AndroidJavaRunnable runnable)
    {
        ArgumentNullException.ThrowIfNull(runnable);
        EnsureStarted();
        s_queue.Add(() => Run(runnable));
    }

    /// <summary>Completes once every runnable posted before it has run.</summary>
    public static Task WhenIdle()
    {
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        EnsureStarted();
        s_queue.Add(done.SetResult);
        return done.Task;
    }

    static void EnsureStarted()
    {
        lock (s_gate)
        {
            if (s_thread is not null)
            {
                return;
            }
            s_thread = new Thread(Loop) { IsBackground = true, Name = "Android UI" };
            s_thread.Start();
        }
    }

    static void Loop()
    {
        foreach (var action in s_queue.GetConsumingEnumerable())
        {
            action();
        }
    }

    static void Run(AndroidJavaRunnable runnable)
    {
        try
        {
            runnable();
        }
        catch (Exception e)
        {
            EngineLog.Error("A runnable on the Android UI thread failed: " + SecretMask.Scrub(e.GetType().FullName + ": " + e.Message));
        }
    }
}
