using System.Collections;
using Platform.Engine;

namespace Parcelio;

/// <summary>
/// A long-running job of the bundle framework (initialisation, version check, sizing, transfers,
/// clearing). <see cref="Start"/> puts it on the framework's list of running operations, which
/// <see cref="Updater"/> walks once a frame inside its time slice; the job ends with
/// <see cref="Finish"/>, and its <see cref="completed"/> callbacks run once, on the walk that finds
/// it done. A routine can wait on it by yielding it.
/// </summary>
public class Operation : IEnumerator, IWaitable
{
    static readonly List<Operation> s_processing = new();

    /// <summary>Called once when the operation is done (success or failure).</summary>
    public Action<Operation>? completed;

    public OperationStatus status;

    /// <summary>0 to 1.</summary>
    public float progress;

    /// <summary>Why it failed; null or empty on success.</summary>
    public string? error;

    public bool isDone => status is OperationStatus.Success or OperationStatus.Failed;

    bool IWaitable.IsDone => !MoveNext();

    /// <summary>A waiting routine goes on while this answers true: the operation is not done yet.</summary>
    public virtual bool MoveNext() => !isDone;

    public virtual object? Current => null;

    public virtual void Reset()
    {
    }

    /// <summary>Once a frame while the operation is on the running list, from <see cref="Updater"/>'s walk.</summary>
    public virtual void Update()
    {
    }

    /// <summary>Marks the operation as running and puts it on the running list (creating the updater if needed).</summary>
    public virtual void Start()
    {
        status = OperationStatus.Processing;
        Updater.Ensure();
        if (!s_processing.Contains(this))
        {
            s_processing.Add(this);
        }
    }

    /// <summary>Ends the operation: success without an error, failure with one; progress becomes 1.</summary>
    public void Finish(string? errorCode = null)
    {
        error = errorCode;
        status = string.IsNullOrEmpty(errorCode) ? OperationStatus.Success : OperationStatus.Failed;
        progress = 1;
    }

    /// <summary>Runs the completion callbacks once and lets them go.</summary>
    public void Complete()
    {
        var callbacks = completed;
        completed = null;
        callbacks?.Invoke(this);
    }

    /// <summary>Operations on the running list, in the order they started.</summary>
    internal static int ProcessingCount => s_processing.Count;

    /// <summary>
    /// The per-frame walk. It stops as soon as the frame's slice is used up, so a long list carries
    /// over to the next frame; a done operation leaves the list before its callbacks run, so a
    /// callback may start it (or another one) again.
    /// </summary>
    internal static void UpdateAll()
    {
        for (int i = 0; i < s_processing.Count; i++)
        {
            if (Updater.busy)
            {
                return;
            }
            var operation = s_processing[i];
            try
            {
                operation.Update();
            }
            catch (Exception e)
            {
                // One broken job must not stall the list or be retried forever.
                FrameworkLog.Exception(e);
                operation.Finish(e.Message);
            }
            if (!operation.isDone)
            {
                continue;
            }
            s_processing.RemoveAt(i);
            i--;
            if (operation.status == OperationStatus.Failed)
            {
                FrameworkLog.Warning(string.Format("Unable to complete {0} with error: {1}", operation.GetType().Name, operation.error));
            }
            operation.Complete();
        }
    }

    /// <summary>Forgets every running operation (the updater went away).</summary>
    internal static void ClearAll() => s_processing.Clear();
}
