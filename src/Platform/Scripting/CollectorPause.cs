using static Platform.Scripting.Native.LuaNative;

namespace Platform.Scripting;

/// <summary>
/// The collector stopped around host code that allocates in the VM (see <see cref="CollectorGuard"/>).
/// No script code may run inside a pause: it would run with the collector stopped. A pause inside
/// another, or while a script has stopped the collector, changes nothing. Ending it restarts the
/// collector and pays for what the pause allocated with a protected step.
/// </summary>
internal readonly struct CollectorPause : IDisposable
{
    readonly IntPtr _L;
    readonly int _startKilobytes;
    readonly bool _paused;

    CollectorPause(IntPtr L, int startKilobytes)
    {
        _L = L;
        _startKilobytes = startKilobytes;
        _paused = true;
    }

    public static CollectorPause Begin(IntPtr L)
    {
        if (lua_gc_control(L, LUA_GCISRUNNING, 0) == 0)
        {
            return default;
        }
        int start = lua_gc_control(L, LUA_GCCOUNT, 0);
        lua_gc_control(L, LUA_GCSTOP, 0);
        return new CollectorPause(L, start);
    }

    public void End()
    {
        if (!_paused)
        {
            return;
        }
        lua_gc_control(_L, LUA_GCRESTART, 0);
        int owed = lua_gc_control(_L, LUA_GCCOUNT, 0) - _startKilobytes;
        if (owed > 0)
        {
            CollectorGuard.Step(_L, owed);
        }
    }

    public void Dispose() => End();
}
