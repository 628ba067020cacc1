using System.Collections;
using Platform.Engine;

namespace Host.App;

/// <summary>
/// Runs a routine and the routines it yields as one, so that a failure anywhere in them reaches
/// one handler. The runner on its own ends a failing routine with a log line only, and a nested
/// routine's failure does not even end its parent: a start-up step that failed that way would
/// leave the loading view up with nothing said to the player.
/// </summary>
/// <remarks>
/// Nested iterators are stepped in place instead of being handed to the runner; waitables (other
/// routines, operations, web requests) still are, so operations, which are iterators too, keep
/// their own stepping. A nested iterator thus goes on in the same frame as its parent instead of
/// the next one.
/// </remarks>
public static class GuardedRoutine
{
    public static IEnumerator Run(IEnumerator body, Action<Exception> onFailure)
    {
        ArgumentNullException.ThrowIfNull(body);
        ArgumentNullException.ThrowIfNull(onFailure);
        var stack = new Stack<IEnumerator>();
        stack.Push(body);
        while (stack.Count > 0)
        {
            var top = stack.Peek();
            object? current;
            try
            {
                if (!top.MoveNext())
                {
                    stack.Pop();
                    continue;
                }
                current = top.Current;
            }
            catch (Exception e)
            {
                onFailure(e);
                yield break;
            }
            if (current is IEnumerator nested and not IWaitable)
            {
                stack.Push(nested);
                continue;
            }
            yield return current;
        }
    }
}
