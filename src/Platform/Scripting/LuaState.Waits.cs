using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Platform.Engine;
using static Platform.Scripting.Native.LuaNative;

namespace Platform.Scripting;

// Script-side waits. Inside a coroutine, coroutine.wait(seconds), coroutine.step(frames),
// coroutine.waitforendofframe() and coroutine.waitforfixedupdate() record the wait and yield; the
// coroutine's host routine on the runner yields the engine's matching wait and resumes the
// coroutine when it ends. coroutine.start(fn, ...) starts a coroutine on such a routine (its first
// step runs inside the call), coroutine.stop(co) stops it. Because they are the runner's own
// routines, the runner's StopAllRoutines and deactivation stop the script coroutines too.
public sealed unsafe partial class LuaState
{
    const int WaitSeconds = 1;
    const int WaitFrames = 2;
    const int WaitEndOfFrame = 3;
    const int WaitFixedStep = 4;

    readonly Dictionary<IntPtr, ScriptRoutine> _routines = new();
    Behaviour? _waitRunner;

    /// <summary>The behaviour whose routines resume script waits, once registered.</summary>
    public Behaviour? WaitRunner => _waitRunner;

    /// <summary>Adds coroutine.start/wait/step/waitforendofframe/waitforfixedupdate/stop, resumed by routines on <paramref name="runner"/>.</summary>
    public void RegisterWaits(Behaviour runner)
    {
        ArgumentNullException.ThrowIfNull(runner);
        ThrowIfDisposed();
        _waitRunner = runner;
        var L = _current;
        int top = lua_gettop(L);
        CallRuntime(L, "installwaits"u8, 0);
        lua_settop(L, top);
    }

    Behaviour ActiveRunner()
    {
        var runner = _waitRunner ?? throw new InvalidOperationException("script waits are not registered");
        if (!runner.IsAlive || !runner.IsActiveAndEnabled)
        {
            throw new InvalidOperationException("the script wait runner is not active");
        }
        return runner;
    }

    internal void ForgetRoutine(ScriptRoutine routine, int threadRef)
    {
        if (_routines.TryGetValue(routine.Thread, out var current) && ReferenceEquals(current, routine))
        {
            _routines.Remove(routine.Thread);
        }
        ReleaseNow(threadRef);
    }

    /// <summary>Routines the runner stopped on its own (StopAllRoutines, deactivation) still hold their coroutines: let them go.</summary>
    void SweepStoppedRoutines()
    {
        List<ScriptRoutine>? stopped = null;
        foreach (var routine in _routines.Values)
        {
            if (routine.Routine is { IsDone: true })
            {
                (stopped ??= new List<ScriptRoutine>()).Add(routine);
            }
        }
        if (stopped is null)
        {
            return;
        }
        for (int i = 0; i < stopped.Count; i++)
        {
            stopped[i].Release();
        }
    }

    internal void ReportCoroutineError(IntPtr thread)
    {
        var L = _current;
        // The error value moves to the running thread first: a __tostring can only be called there,
        // never on the dead coroutine.
        lua_xmove(thread, L, 1);
        string message = ErrorText(L, -1);
        lua_pop(L, 1);
        var pause = CollectorPause.Begin(L);
        luaL_traceback(L, thread, (byte*)null, 0);
        pause.End();
        string traceback = lua_tostring(L, -1) ?? string.Empty;
        lua_pop(L, 1);
        EngineLog.Write("Script coroutine error: " + message, traceback, LogType.Error);
    }

    ScriptRoutine StartScriptRoutine(IntPtr thread, int threadRef, bool resume, int args, object? firstWait, bool hasFirstWait)
    {
        var runner = ActiveRunner();
        SweepStoppedRoutines();
        if (_routines.TryGetValue(thread, out var previous))
        {
            previous.Release();
        }
        var routine = new ScriptRoutine(this, thread, threadRef, resume, args);
        if (hasFirstWait)
        {
            routine.SetWait(firstWait);
        }
        _routines[thread] = routine;
        var handle = runner.StartRoutine(routine);
        routine.Routine = handle;
        if (handle.IsDone)
        {
            routine.Release();
        }
        return routine;
    }

    /// <summary>The log line for a wait of NaN or negative seconds, which waits no time instead.</summary>
    public const string BadWaitFormat = "coroutine.wait({0}): not a time to wait, waiting 0 seconds";

    static object? MakeWait(int kind, double value)
    {
        if (kind == WaitSeconds && !(value >= 0))
        {
            // NaN compares false with everything, so a NaN wait would never end.
            EngineLog.Warning(string.Format(System.Globalization.CultureInfo.InvariantCulture, BadWaitFormat, LuaNumberText.Format(value)));
            value = 0;
        }
        return kind switch
        {
            WaitSeconds => new WaitForSeconds(value),
            WaitFrames => value <= 1 ? null : new FrameWait((int)Math.Ceiling(value)),
            WaitEndOfFrame => WaitForEndOfFrame.Instance,
            WaitFixedStep => WaitForFixedUpdate.Instance,
            _ => throw new ArgumentOutOfRangeException(nameof(kind)),
        };
    }

    /// <summary>await(kind, value): records the running coroutine's wait; the Lua side then yields.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static int RawAwait(IntPtr L)
    {
        var state = Enter(L, out var saved);
        try
        {
            if (lua_pushthread(L) == 1)
            {
                lua_pop(L, 1);
                throw new InvalidOperationException("waits can only be used inside a coroutine");
            }
            lua_pop(L, 1);
            int kind = ScriptMarshal.ToInt32(L, 1);
            double value = ScriptMarshal.ToNumber(L, 2);
            var wait = MakeWait(kind, value);
            if (state._routines.TryGetValue(L, out var routine))
            {
                if (routine.Active && routine.Routine is not { IsDone: true })
                {
                    routine.SetWait(wait);
                    return 0;
                }
                routine.Release();
            }
            // A coroutine the scripts resume themselves: a routine takes it over from this wait on.
            state.ActiveRunner();
            lua_pushthread(L);
            int threadRef = luaL_ref(L, LUA_REGISTRYINDEX);
            state.StartScriptRoutine(L, threadRef, resume: false, args: 0, wait, hasFirstWait: true);
            return 0;
        }
        catch (Exception ex)
        {
            return state.Fail(L, ex, "coroutine wait", 1);
        }
        finally
        {
            state.Leave(saved);
        }
    }

    /// <summary>startco(co, ...): moves the arguments to the new coroutine and starts its routine, whose first step resumes it.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static int RawStartCoroutine(IntPtr L)
    {
        var state = Enter(L, out var saved);
        try
        {
            var thread = lua_tothread(L, 1);
            if (thread == IntPtr.Zero)
            {
                throw new ScriptArgumentException(1, $"coroutine expected, got {state.Describe(L, 1)}");
            }
            state.ActiveRunner();
            int args = lua_gettop(L) - 1;
            if (args > 0)
            {
                lua_xmove(L, thread, args);
            }
            lua_pushvalue(L, 1);
            int threadRef = luaL_ref(L, LUA_REGISTRYINDEX);
            state.StartScriptRoutine(thread, threadRef, resume: true, args, null, hasFirstWait: false);
            return 0;
        }
        catch (Exception ex)
        {
            return state.Fail(L, ex, "coroutine.start", 1);
        }
        finally
        {
            state.Leave(saved);
        }
    }

    /// <summary>stopco(co): stops the coroutine's routine; nothing for a coroutine no routine drives.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static int RawStopCoroutine(IntPtr L)
    {
        var state = Enter(L, out var saved);
        try
        {
            var thread = lua_tothread(L, 1);
            if (thread == IntPtr.Zero)
            {
                if (lua_type(L, 1) <= LUA_TNIL)
                {
                    return 0;
                }
                throw new ScriptArgumentException(1, $"coroutine expected, got {state.Describe(L, 1)}");
            }
            if (state._routines.TryGetValue(thread, out var routine))
            {
                var handle = routine.Routine;
                routine.Release();
                if (handle is not null)
                {
                    handle.Owner.StopRoutine(handle);
                }
            }
            return 0;
        }
        catch (Exception ex)
        {
            return state.Fail(L, ex, "coroutine.stop", 1);
        }
        finally
        {
            state.Leave(saved);
        }
    }
}
