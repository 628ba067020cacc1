namespace Platform.Scripting;

/// <summary>
/// A host-held reference to a script value (a registry reference), keeping it alive until
/// disposed or collected. Use on the main thread; a reference dropped without Dispose is freed by
/// its finaliser at the VM's next safe point, and does nothing once the VM is gone.
/// </summary>
public abstract class LuaRef : IDisposable
{
    private protected LuaRef(LuaState state, int reference)
    {
        State = state;
        Reference = reference;
    }

    ~LuaRef()
    {
        if (!IsReleased)
        {
            State.QueueRelease(Reference);
        }
    }

    public LuaState State { get; }

    internal int Reference { get; }

    public bool IsReleased { get; private set; }

    public void Dispose()
    {
        if (IsReleased)
        {
            return;
        }
        IsReleased = true;
        GC.SuppressFinalize(this);
        State.ReleaseNow(Reference);
    }

    private protected void ThrowIfReleased()
    {
        if (IsReleased || State.IsDisposed)
        {
            throw new ObjectDisposedException(GetType().Name);
        }
    }
}
