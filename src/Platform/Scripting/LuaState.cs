using System.ComponentModel;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Platform.Engine;
using Platform.Scripting.Lua;
using static Platform.Scripting.Native.LuaNative;

namespace Platform.Scripting;

/// <summary>
/// One LuaJIT VM with the binding layer on it: the standard libraries, the Lua-side error
/// boundary, host objects as userdata handles, generated class bindings, the script file loader
/// and calls in by dotted name. Main thread only, like everything that touches scripts.
/// <para>
/// Boundary rule: no Lua error and no .NET exception ever unwinds across a managed frame. Host code
/// reaches Lua only through protected calls and through API calls that cannot raise; host functions
/// that scripts call catch everything and answer (nil, message), and a Lua-side wrapper raises it.
/// </para>
/// </summary>
public sealed unsafe partial class LuaState : IDisposable
{
    /// <summary>The binding layer's own script folder in the content's asset paths.</summary>
    public const string BindingDir = "Assets/Binding";

    /// <summary>The start-up script's file name, found under <see cref="BindingDir"/> through the search patterns.</summary>
    public const string StartupScriptName = "BindingStartup.lua";

    /// <summary>How deep host and script calls may nest on one thread (host calls into the VM counted).</summary>
    public const int MaxNestedCalls = CallDepth.Limit;

    /// <summary>The script error for a call past <see cref="MaxNestedCalls"/>.</summary>
    public const string TooManyNestedCalls = "too many nested calls";

    /// <summary>How the log line of a script finaliser's error starts, when the host caught it (the script could not).</summary>
    public const string FinaliserErrorPrefix = CollectorGuard.FinaliserErrorPrefix;

    readonly IntPtr _main;
    IntPtr _current;
    GCHandle _self;
    readonly IntPtr _selfPtr;
    bool _disposed;

    int _runtimeRef = LUA_NOREF;
    int _handlerRef = LUA_NOREF;
    int _stateTableRef = LUA_NOREF;
    int _tracebackKeyRef = LUA_NOREF;

    public LuaState()
        : this(new LuaStateOptions())
    {
    }

    public LuaState(LuaStateOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        _main = luaL_newstate();
        if (_main == IntPtr.Zero)
        {
            throw new OutOfMemoryException("LuaJIT could not create a VM.");
        }
        _current = _main;
        _self = GCHandle.Alloc(this, GCHandleType.Normal);
        _selfPtr = GCHandle.ToIntPtr(_self);
        lua_atpanic(_main, &OnPanic);
        try
        {
            luaL_openlibs(_main);
            CollectorGuard.Install(_main);
            InitRuntime();
            InitObjects();
            InitLoader();
            InitSandbox();
            if (options.JitOff)
            {
                DoString("jit.off()", "=jit.off");
            }
            if (options.RegisterAllClasses)
            {
                RegisterAllClasses();
            }
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    /// <summary>The raw lua_State of the thread running now: the main thread, or the coroutine inside a host call.</summary>
    public IntPtr Handle
    {
        get
        {
            ThrowIfDisposed();
            return _current;
        }
    }

    /// <summary>The VM's main thread.</summary>
    public IntPtr MainThread => _main;

    public bool IsDisposed => _disposed;

    /// <summary>The stack top of the running thread; setting it clears or pads the stack.</summary>
    public int Top
    {
        get
        {
            ThrowIfDisposed();
            return lua_gettop(_current);
        }
        set
        {
            ThrowIfDisposed();
            lua_settop(_current, value);
        }
    }

    /// <summary>Memory in use by the VM, in bytes.</summary>
    public long MemoryBytes
    {
        get
        {
            ThrowIfDisposed();
            return lua_gc_control(_current, LUA_GCCOUNT, 0) * 1024L + lua_gc_control(_current, LUA_GCCOUNTB, 0);
        }
    }

    /// <summary>Runs source text and answers all its results; the chunk is named after its source, as loadstring names it.</summary>
    public object?[] DoString(string source, string? chunkName = null)
    {
        ArgumentNullException.ThrowIfNull(source);
        return DoChunk(Encoding.UTF8.GetBytes(source), chunkName ?? source);
    }

    /// <summary>Runs a chunk of source text under the given chunk name and answers all its results; a precompiled chunk is refused.</summary>
    public object?[] DoChunk(ReadOnlySpan<byte> chunk, string chunkName)
    {
        ThrowIfDisposed();
        DrainReleasedRefs();
        var L = _current;
        int top = lua_gettop(L);
        int status = LoadChunk(L, chunk, chunkName);
        if (status != LUA_OK)
        {
            throw TakeError(L, status, top);
        }
        return CallAndCollect(L, top, 0);
    }

    /// <summary>
    /// Loads a chunk of source text; LuaJIT bytecode is refused, as it is not checked when loaded.
    /// The collector is paused: the load's own last allocation check runs outside its protection.
    /// </summary>
    internal static int LoadChunk(IntPtr L, ReadOnlySpan<byte> chunk, string chunkName)
    {
        using var pause = CollectorPause.Begin(L);
        return luaL_loadbuffer(L, chunk, chunkName, "t"u8);
    }

    /// <summary>
    /// A full garbage collection of the VM, protected: a script finaliser that fails is logged as a
    /// script error and the collection goes on.
    /// </summary>
    public void FullGC()
    {
        ThrowIfDisposed();
        DrainReleasedRefs();
        CollectorGuard.Collect(_current);
    }

    /// <summary>Pushes a field of the registry table (for example "_LOADED") on the running thread's stack.</summary>
    public void PushRegistryField(string key)
    {
        ThrowIfDisposed();
        CollectorGuard.PushString(_current, key);
        lua_rawget(_current, LUA_REGISTRYINDEX);
    }

    /// <summary>Pops the top value and stores it as table[key], the table being at <paramref name="tableIndex"/> (no metamethods).</summary>
    public void SetTableField(int tableIndex, string key)
    {
        ThrowIfDisposed();
        var L = _current;
        int t = tableIndex < 0 && tableIndex > LUA_REGISTRYINDEX ? lua_gettop(L) + tableIndex + 1 : tableIndex;
        if (lua_type(L, t) != LUA_TTABLE)
        {
            throw new InvalidOperationException($"The value at stack index {tableIndex} is not a table.");
        }
        CollectorGuard.PushString(L, key);
        lua_insert(L, -2);
        lua_rawset(L, t);
    }

    /// <summary>The value at a dotted global path ("LuaAPI.Tcp"), or null when any part is missing. Reads raw fields only.</summary>
    public object? GetGlobal(string dottedPath)
    {
        ThrowIfDisposed();
        var L = _current;
        int top = lua_gettop(L);
        try
        {
            return PushPath(L, dottedPath) ? ToValue(L, -1) : null;
        }
        finally
        {
            lua_settop(L, top);
        }
    }

    /// <summary>Sets a global at a dotted path, creating the tables on the way.</summary>
    public void SetGlobal(string dottedPath, object? value)
    {
        ThrowIfDisposed();
        var L = _current;
        int top = lua_gettop(L);
        var pause = CollectorPause.Begin(L);
        try
        {
            int dot = dottedPath.LastIndexOf('.');
            if (dot < 0)
            {
                lua_pushvalue(L, LUA_GLOBALSINDEX);
            }
            else
            {
                PushNamespace(L, dottedPath.Substring(0, dot));
            }
            lua_pushstring(L, dot < 0 ? dottedPath : dottedPath.Substring(dot + 1));
            PushValue(L, value);
            lua_rawset(L, -3);
        }
        finally
        {
            lua_settop(L, top);
            pause.End();
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        // Finalisers of the VM's userdata run inside lua_close and still find the handle table;
        // only after it returns is this object marked dead, so nothing can reach the VM again.
        _closing = true;
        if (_main != IntPtr.Zero)
        {
            lua_close(_main);
        }
        _disposed = true;
        _current = IntPtr.Zero;
        DisposeObjects();
        if (_self.IsAllocated)
        {
            _self.Free();
        }
    }

    void ThrowIfDisposed()
    {
        if (_disposed)
        {
            throw new ObjectDisposedException(nameof(LuaState));
        }
    }

    // ---- Entry from host functions ------------------------------------------------------------

    /// <summary>
    /// For generated host functions: the state that owns the closure being called (its first
    /// upvalue), made current for the thread L until <see cref="Leave"/>.
    /// </summary>
    [EditorBrowsable(EditorBrowsableState.Never)]
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static LuaState Enter(IntPtr L, out IntPtr saved)
    {
        var p = (IntPtr)lua_touserdata(L, lua_upvalueindex(1));
        var state = Unsafe.As<LuaState>(GCHandle.FromIntPtr(p).Target)!;
        saved = state._current;
        state._current = L;
        return state;
    }

    [EditorBrowsable(EditorBrowsableState.Never)]
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Leave(IntPtr saved) => _current = saved;

    /// <summary>
    /// For generated host functions: turns an exception into the (nil, message) answer that the
    /// Lua-side wrapper raises as a script error. <paramref name="member"/> names the host member
    /// in the message; <paramref name="firstArgument"/> is the stack index of its first argument
    /// (2 for instance members, whose self is at 1).
    /// </summary>
    [EditorBrowsable(EditorBrowsableState.Never)]
    public int Fail(IntPtr L, Exception exception, string member, int firstArgument)
    {
        // A script's own error value (a table, say) goes on as it was raised.
        if (exception is LuaScriptException { ErrorObject: LuaRef error } && ReferenceEquals(error.State, this) && !error.IsReleased)
        {
            lua_pushnil(L);
            lua_rawgeti(L, LUA_REGISTRYINDEX, error.Reference);
            return 2;
        }
        string message;
        try
        {
            message = exception switch
            {
                ScriptArgumentException a => $"bad argument #{a.StackIndex - firstArgument + 1} to '{member}' ({a.Detail})",
                ScriptSelfException s => $"calling '{member}' on bad self ({s.Message})",
                ScriptArityException => "invalid arguments to method: " + member,
                LuaScriptException l => l.Message,
                _ => member + ": " + exception.Message,
            };
        }
        catch (Exception)
        {
            message = member + ": host error";
        }
        lua_pushnil(L);
        CollectorGuard.PushString(L, message);
        return 2;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static int OnPanic(IntPtr L)
    {
        try
        {
            var p = lua_tolstring(L, -1, out var len);
            string text = p == null ? "(no message)" : Encoding.UTF8.GetString(p, (int)len);
            EngineLog.Error("Unprotected Lua error, the VM cannot go on: " + text);
        }
        catch (Exception)
        {
            // Nothing can be done here; LuaJIT ends the process after the panic function returns.
        }
        return 0;
    }

    // ---- Runtime chunk ------------------------------------------------------------------------

    void InitRuntime()
    {
        var L = _main;
        // The raw host functions the runtime chunk wraps.
        lua_createtable(L, 0, 8);
        SetRawFunction(L, "loadscript"u8, &RawLoadScript);
        SetRawFunction(L, "searchscript"u8, &RawSearchScript);
        SetRawFunction(L, "await"u8, &RawAwait);
        SetRawFunction(L, "startco"u8, &RawStartCoroutine);
        SetRawFunction(L, "stopco"u8, &RawStopCoroutine);
        SetRawFunction(L, "isalive"u8, &RawIsAlive);
        SetRawFunction(L, "classof"u8, &RawClassOf);
        SetRawFunction(L, "release"u8, &RawRelease);
        int rawIndex = lua_gettop(L);

        var source = Encoding.UTF8.GetBytes(RuntimeScript.Source);
        int status = luaL_loadbuffer(L, source, RuntimeScript.ChunkName);
        if (status != LUA_OK)
        {
            throw TakeError(L, status, rawIndex - 1);
        }
        lua_insert(L, rawIndex);
        status = lua_pcall(L, 1, 1, 0);
        if (status != LUA_OK)
        {
            throw TakeError(L, status, rawIndex - 1);
        }
        _runtimeRef = luaL_ref(L, LUA_REGISTRYINDEX);

        PushRuntimeField(L, "handler"u8);
        _handlerRef = luaL_ref(L, LUA_REGISTRYINDEX);
        PushRuntimeField(L, "state"u8);
        _stateTableRef = luaL_ref(L, LUA_REGISTRYINDEX);
        PushUtf8(L, "traceback"u8);
        _tracebackKeyRef = luaL_ref(L, LUA_REGISTRYINDEX);
    }

    internal void SetRawFunction(IntPtr L, ReadOnlySpan<byte> name, delegate* unmanaged[Cdecl]<IntPtr, int> function)
    {
        PushUtf8(L, name);
        PushClosure(L, function);
        lua_rawset(L, -3);
    }

    /// <summary>A host function as a Lua C closure whose first upvalue leads back to this state.</summary>
    internal void PushClosure(IntPtr L, delegate* unmanaged[Cdecl]<IntPtr, int> function)
    {
        using var pause = CollectorPause.Begin(L);
        lua_pushlightuserdata(L, (void*)_selfPtr);
        lua_pushcclosure(L, function, 1);
    }

    internal void PushRuntimeField(IntPtr L, ReadOnlySpan<byte> name)
    {
        lua_rawgeti(L, LUA_REGISTRYINDEX, _runtimeRef);
        PushUtf8(L, name);
        lua_rawget(L, -2);
        lua_remove(L, -2);
    }

    /// <summary>Calls rt[name] with the <paramref name="nargs"/> values on top of the stack; leaves one result.</summary>
    internal void CallRuntime(IntPtr L, ReadOnlySpan<byte> name, int nargs)
    {
        PushRuntimeField(L, name);
        lua_insert(L, -nargs - 1);
        int top = lua_gettop(L) - nargs - 1;
        if (!CallDepth.TryEnter())
        {
            lua_settop(L, top);
            throw new LuaScriptException(TooManyNestedCalls, string.Empty);
        }
        int status = lua_pcall(L, nargs, 1, 0);
        CallDepth.Exit();
        if (status != LUA_OK)
        {
            throw TakeError(L, status, top);
        }
    }

    internal static void PushUtf8(IntPtr L, ReadOnlySpan<byte> text) => CollectorGuard.PushBytes(L, text);

    // ---- Protected calls and errors -----------------------------------------------------------

    /// <summary>Calls the function at top+1 with the values above it, through the traceback handler; answers every result.</summary>
    object?[] CallAndCollect(IntPtr L, int top, int nargs)
    {
        int fn = top + 1;
        lua_rawgeti(L, LUA_REGISTRYINDEX, _handlerRef);
        lua_insert(L, fn);
        if (!CallDepth.TryEnter())
        {
            lua_settop(L, top);
            throw new LuaScriptException(TooManyNestedCalls, string.Empty);
        }
        int status = lua_pcall(L, nargs, LUA_MULTRET, fn);
        CallDepth.Exit();
        if (status != LUA_OK)
        {
            throw TakeError(L, status, top);
        }
        try
        {
            int count = lua_gettop(L) - fn;
            var results = count == 0 ? Array.Empty<object?>() : new object?[count];
            for (int i = 0; i < count; i++)
            {
                results[i] = ToValue(L, fn + 1 + i);
            }
            return results;
        }
        finally
        {
            lua_settop(L, top);
        }
    }

    /// <summary>The exception for a failed load or call whose error value is on top; restores the stack to <paramref name="top"/>.</summary>
    internal LuaScriptException TakeError(IntPtr L, int status, int top)
    {
        string message = status switch
        {
            LUA_ERRMEM => "not enough memory",
            LUA_ERRERR => "error in error handling",
            _ => ErrorText(L, -1),
        };
        // A table or other object raised as the error is kept, so it can cross back into a script intact.
        int type = lua_type(L, -1);
        LuaRef? errorObject = null;
        if (status == LUA_ERRRUN && type > LUA_TNIL && type != LUA_TSTRING && type != LUA_TNUMBER)
        {
            errorObject = type == LUA_TTABLE ? new LuaTable(this, NewRef(L, -1)) : new LuaOpaqueValue(this, NewRef(L, -1));
        }
        string traceback = TakeTraceback(L);
        lua_settop(L, top);
        return new LuaScriptException(message, traceback, errorObject);
    }

    string TakeTraceback(IntPtr L)
    {
        if (_stateTableRef == LUA_NOREF)
        {
            return string.Empty;
        }
        lua_rawgeti(L, LUA_REGISTRYINDEX, _stateTableRef);
        lua_rawgeti(L, LUA_REGISTRYINDEX, _tracebackKeyRef);
        lua_rawget(L, -2);
        string text = lua_type(L, -1) == LUA_TSTRING ? lua_tostring(L, -1) ?? string.Empty : string.Empty;
        lua_pop(L, 1);
        lua_rawgeti(L, LUA_REGISTRYINDEX, _tracebackKeyRef);
        lua_pushnil(L);
        lua_rawset(L, -3);
        lua_pop(L, 1);
        return text;
    }

    /// <summary>
    /// The error value at idx as text, as the stand-alone interpreter prints it; an object with a
    /// <c>__tostring</c> reads through it (called protected).
    /// </summary>
    internal static string ErrorText(IntPtr L, int idx)
    {
        int type = lua_type(L, idx);
        if (type == LUA_TNIL)
        {
            return "nil";
        }
        return CollectorGuard.TextOf(L, idx) ?? $"(error object is a {TypeName(type)} value)";
    }

    internal static string TypeName(int type) => type switch
    {
        LUA_TNONE => "no value",
        LUA_TNIL => "nil",
        LUA_TBOOLEAN => "boolean",
        LUA_TLIGHTUSERDATA => "userdata",
        LUA_TNUMBER => "number",
        LUA_TSTRING => "string",
        LUA_TTABLE => "table",
        LUA_TFUNCTION => "function",
        LUA_TUSERDATA => "userdata",
        LUA_TTHREAD => "thread",
        _ => "unknown",
    };

    // ---- Paths --------------------------------------------------------------------------------

    /// <summary>Pushes the value at a dotted global path (raw reads); false, with nothing pushed, when a part is missing.</summary>
    bool PushPath(IntPtr L, string dottedPath)
    {
        int top = lua_gettop(L);
        lua_pushvalue(L, LUA_GLOBALSINDEX);
        int start = 0;
        while (true)
        {
            int dot = dottedPath.IndexOf('.', start);
            string part = dot < 0 ? dottedPath.Substring(start) : dottedPath.Substring(start, dot - start);
            if (lua_type(L, -1) != LUA_TTABLE)
            {
                lua_settop(L, top);
                return false;
            }
            CollectorGuard.PushString(L, part);
            lua_rawget(L, -2);
            lua_remove(L, -2);
            if (dot < 0)
            {
                break;
            }
            start = dot + 1;
        }
        if (lua_type(L, -1) == LUA_TNIL)
        {
            lua_settop(L, top);
            return false;
        }
        return true;
    }

    /// <summary>Pushes the table at a dotted global path, creating missing tables; a non-table on the way is an error.</summary>
    internal void PushNamespace(IntPtr L, string dottedPath)
    {
        lua_pushvalue(L, LUA_GLOBALSINDEX);
        if (dottedPath.Length == 0)
        {
            return;
        }
        int start = 0;
        while (true)
        {
            int dot = dottedPath.IndexOf('.', start);
            string part = dot < 0 ? dottedPath.Substring(start) : dottedPath.Substring(start, dot - start);
            CollectorGuard.PushString(L, part);
            lua_rawget(L, -2);
            int type = lua_type(L, -1);
            if (type == LUA_TNIL)
            {
                lua_pop(L, 1);
                var pause = CollectorPause.Begin(L);
                lua_newtable(L);
                lua_pushstring(L, part);
                pause.End();
                lua_pushvalue(L, -2);
                lua_rawset(L, -4);
            }
            else if (type != LUA_TTABLE)
            {
                lua_pop(L, 2);
                throw new InvalidOperationException($"'{dottedPath}' cannot be a script namespace: '{part}' is a {TypeName(type)}.");
            }
            lua_remove(L, -2);
            if (dot < 0)
            {
                return;
            }
            start = dot + 1;
        }
    }
}
