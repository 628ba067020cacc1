using static Platform.Scripting.Native.LuaNative;

namespace Platform.Scripting;

/// <summary>
/// One call into the scripts, built on the stack without allocating: the traceback handler and the
/// function are pushed by <see cref="LuaState.BeginCall(string)"/>, the arguments by the Push
/// methods, then <see cref="Invoke"/> runs it protected. Results stay on the stack until Dispose.
/// When the function was missing, <see cref="Found"/> is false and every method does nothing.
/// </summary>
public unsafe ref struct LuaCall
{
    readonly LuaState? _state;
    readonly IntPtr _L;
    readonly int _top;

    internal LuaCall(LuaState state, IntPtr L, int top)
    {
        _state = state;
        _L = L;
        _top = top;
    }

    public readonly bool Found => _state is not null;

    /// <summary>The thread the call runs on, for generated code that pushes its own arguments.</summary>
    public readonly IntPtr L => _L;

    public readonly LuaState State => _state ?? throw new InvalidOperationException("The function was not found.");

    public readonly void Push(double value)
    {
        if (_state is not null)
        {
            lua_pushnumber(_L, value);
        }
    }

    public readonly void Push(bool value)
    {
        if (_state is not null)
        {
            lua_pushboolean(_L, value ? 1 : 0);
        }
    }

    /// <summary>A string; null pushes nil.</summary>
    public readonly void Push(string? value)
    {
        if (_state is not null)
        {
            CollectorGuard.PushString(_L, value);
        }
    }

    /// <summary>Bytes as one Lua string, embedded zeros included.</summary>
    public readonly void PushBytes(ReadOnlySpan<byte> value)
    {
        if (_state is not null)
        {
            CollectorGuard.PushBytes(_L, value);
        }
    }

    public readonly void PushNil()
    {
        if (_state is not null)
        {
            lua_pushnil(_L);
        }
    }

    /// <summary>A host object as its handle (null and destroyed engine objects push nil).</summary>
    public readonly void PushObject(object? value)
    {
        _state?.PushObject(_L, value);
    }

    /// <summary>Any value by its runtime type (see <see cref="LuaState.PushValue"/>).</summary>
    public readonly void PushValue(object? value)
    {
        _state?.PushValue(_L, value);
    }

    /// <summary>Runs the call; answers the number of results. A script error throws <see cref="LuaScriptException"/>.</summary>
    public readonly int Invoke(int results = LUA_MULTRET)
    {
        if (_state is null)
        {
            return 0;
        }
        int fn = _top + 2;
        if (!CallDepth.TryEnter())
        {
            throw new LuaScriptException(LuaState.TooManyNestedCalls, string.Empty);
        }
        int status = lua_pcall(_L, lua_gettop(_L) - fn, results, _top + 1);
        CallDepth.Exit();
        if (status != LUA_OK)
        {
            throw _state.TakeError(_L, status, _top);
        }
        return lua_gettop(_L) - _top - 1;
    }

    /// <summary>The stack index of the i-th result (0-based), for generated readers.</summary>
    public readonly int ResultIndex(int i) => _top + 2 + i;

    public readonly object? Result(int i) => _state is null ? null : _state.ToValue(_L, ResultIndex(i));

    public readonly object?[] Results(int count)
    {
        if (_state is null || count == 0)
        {
            return Array.Empty<object?>();
        }
        var values = new object?[count];
        for (int i = 0; i < count; i++)
        {
            values[i] = _state.ToValue(_L, ResultIndex(i));
        }
        return values;
    }

    /// <summary>Restores the stack as it was before the call.</summary>
    public readonly void Dispose()
    {
        if (_state is not null && !_state.IsDisposed)
        {
            lua_settop(_L, _top);
        }
    }
}
