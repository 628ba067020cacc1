using System.Collections;
using Platform.Engine;
using static Platform.Scripting.Native.LuaNative;

namespace Platform.Scripting;

/// <summary>
/// The host routine that drives one script coroutine on the wait runner. Each step hands the
/// engine the coroutine's current wait; when it ends, the engine steps the routine, which resumes
/// the coroutine until its next wait. Stopping the routine (StopRoutine, StopAllRoutines, the
/// runner's deactivation) leaves the coroutine suspended for good.
/// </summary>
internal sealed unsafe class ScriptRoutine : IEnumerator
{
    readonly LuaState _state;
    readonly IntPtr _thread;
    readonly int _threadRef;
    bool _resumeOnStep;
    int _startArguments;
    object? _pendingWait;
    bool _hasPendingWait;

    public ScriptRoutine(LuaState state, IntPtr thread, int threadRef, bool resumeOnFirstStep, int startArguments)
    {
        _state = state;
        _thread = thread;
        _threadRef = threadRef;
        _resumeOnStep = resumeOnFirstStep;
        _startArguments = startArguments;
    }

    public IntPtr Thread => _thread;

    /// <summary>The engine's handle, set once the routine has been started.</summary>
    public Routine? Routine { get; set; }

    /// <summary>False once the coroutine has finished, failed or been let go.</summary>
    public bool Active { get; private set; } = true;

    public object? Current { get; private set; }

    /// <summary>Null waits one frame, as a plain yield in a host routine does.</summary>
    public void SetWait(object? wait)
    {
        _pendingWait = wait;
        _hasPendingWait = true;
    }

    public bool MoveNext()
    {
        if (!Active || _state.IsDisposed)
        {
            Active = false;
            return false;
        }
        if (!_resumeOnStep)
        {
            // Started by a wait inside the running coroutine: hand over that wait first.
            _resumeOnStep = true;
            return TakeWait();
        }
        int args = _startArguments;
        _startArguments = 0;
        if (!CallDepth.TryEnter())
        {
            EngineLog.Write("Script coroutine error: " + LuaState.TooManyNestedCalls, string.Empty, LogType.Error);
            Release();
            return false;
        }
        int status = lua_resume(_thread, args);
        CallDepth.Exit();
        if (status == LUA_YIELD)
        {
            lua_settop(_thread, 0);
            return TakeWait();
        }
        if (status != LUA_OK)
        {
            _state.ReportCoroutineError(_thread);
        }
        Release();
        return false;
    }

    bool TakeWait()
    {
        // A plain coroutine.yield() with no wait reads as one frame.
        Current = _hasPendingWait ? _pendingWait : null;
        _pendingWait = null;
        _hasPendingWait = false;
        return true;
    }

    /// <summary>Lets the coroutine go: no more resumes, and the VM may collect it.</summary>
    public void Release()
    {
        if (!Active)
        {
            return;
        }
        Active = false;
        _state.ForgetRoutine(this, _threadRef);
    }

    public void Reset() => throw new NotSupportedException();
}
