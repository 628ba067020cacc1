using static Platform.Scripting.Native.LuaNative;

namespace Platform.Scripting;

/// <summary>A script function held by the host.</summary>
public sealed class LuaFunction : LuaRef
{
    internal LuaFunction(LuaState state, int reference)
        : base(state, reference)
    {
    }

    /// <summary>Starts a call on the running thread: push the arguments, then <see cref="LuaCall.Invoke"/>.</summary>
    public LuaCall BeginCall()
    {
        ThrowIfReleased();
        return State.BeginCall(this);
    }

    /// <summary>Calls the function and answers all its results; a script error throws <see cref="LuaScriptException"/>.</summary>
    public object?[] Call(params object?[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        using var call = BeginCall();
        for (int i = 0; i < args.Length; i++)
        {
            call.PushValue(args[i]);
        }
        int n = call.Invoke();
        return call.Results(n);
    }

    /// <summary>The function's identity in the VM (equal for two references to the same function).</summary>
    internal unsafe IntPtr Identity
    {
        get
        {
            var L = State.Handle;
            lua_rawgeti(L, LUA_REGISTRYINDEX, Reference);
            var p = lua_topointer(L, -1);
            lua_pop(L, 1);
            return p;
        }
    }
}
