namespace Platform.Scripting;

/// <summary>
/// The target of a host delegate made from a script function: the only place the host keeps a
/// script function. The function's registry reference goes when the delegate is collected or
/// released; a released callback does nothing and answers default values.
/// Generated code derives one sealed callback class per delegate type.
/// </summary>
public abstract class ScriptCallback
{
    protected ScriptCallback(LuaFunction function)
    {
        ArgumentNullException.ThrowIfNull(function);
        Function = function;
    }

    public LuaFunction? Function { get; private set; }

    public bool IsReleased => Function is null || Function.IsReleased || Function.State.IsDisposed;

    /// <summary>Frees the script function now.</summary>
    public void Release()
    {
        var f = Function;
        Function = null;
        f?.Dispose();
    }

    /// <summary>Releases every script callback in a delegate's invocation list; false when there was none.</summary>
    public static bool Release(Delegate? callback)
    {
        if (callback is null)
        {
            return false;
        }
        bool any = false;
        foreach (var entry in callback.GetInvocationList())
        {
            if (entry.Target is ScriptCallback script)
            {
                script.Release();
                any = true;
            }
        }
        return any;
    }

    /// <summary>Starts the call of the function; not <see cref="LuaCall.Found"/> once released.</summary>
    protected LuaCall BeginCall()
    {
        var f = Function;
        if (f is null || f.IsReleased || f.State.IsDisposed)
        {
            return default;
        }
        return f.BeginCall();
    }
}
