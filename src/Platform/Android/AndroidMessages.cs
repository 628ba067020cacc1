using System.Collections.Concurrent;
using Platform.Engine;

namespace Platform.Android;

/// <summary>
/// The Android layer's messages to scene objects: (object name, method, one string). Posted from any
/// thread of this process (nothing outside the process can post), delivered on the main thread
/// between frames to the receiver component on the active node of that name. A message for a node
/// that does not exist is dropped with a log line.
/// </summary>
public static class AndroidMessages
{
    static readonly ConcurrentQueue<(string Target, string Method, string Argument)> s_queue = new();

    public static int Pending => s_queue.Count;

    public static void Post(string targetNode, string method, string argument) => s_queue.Enqueue((targetNode, method, argument ?? string.Empty));

    /// <summary>Delivers what has been posted so far (messages posted while delivering wait for the next call).</summary>
    public static void Deliver()
    {
        int count = s_queue.Count;
        for (int i = 0; i < count && s_queue.TryDequeue(out var m); i++)
        {
            var node = Node.Find(m.Target);
            var receiver = FindReceiver(node);
            if (receiver is null)
            {
                EngineLog.Warning($"Android message {m.Method} for '{m.Target}' dropped: no such object.");
                continue;
            }
            try
            {
                receiver.OnAndroidMessage(m.Method, m.Argument);
            }
            catch (Exception e)
            {
                EngineLog.Exception(e);
            }
        }
    }

    public static void Clear() => s_queue.Clear();

    /// <summary>Takes what has been posted so far without delivering it (tests read the layer's answers this way).</summary>
    public static void Drain(List<(string Target, string Method, string Argument)> into)
    {
        while (s_queue.TryDequeue(out var m))
        {
            into.Add(m);
        }
    }

    static IAndroidMessageReceiver? FindReceiver(Node? node)
    {
        if (node is null)
        {
            return null;
        }
        foreach (var c in node.Components)
        {
            if (c is IAndroidMessageReceiver r && c.IsAlive)
            {
                return r;
            }
        }
        return null;
    }
}
