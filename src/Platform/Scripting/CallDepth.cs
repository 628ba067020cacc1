namespace Platform.Scripting;

/// <summary>
/// How deep host code has entered the VMs on this thread: every protected call and resume the
/// host makes counts while it runs. Host and script frames share the thread's native stack, and
/// a chain that goes script → host → script through coroutines gets a fresh Lua stack at each
/// level, so only this count stops it before the stack overflows. The limit is Lua's own for
/// nested C calls; 200 levels of host callback and coroutine were measured to fit in a 128 KiB
/// thread stack, far inside the smallest one here (1.5 MiB).
/// </summary>
internal static class CallDepth
{
    public const int Limit = 200;

    [ThreadStatic]
    static int t_depth;

    public static int Current => t_depth;

    public static bool AtLimit => t_depth >= Limit;

    /// <summary>Counts one more entry; false, counting nothing, once the limit is reached.</summary>
    public static bool TryEnter()
    {
        if (t_depth >= Limit)
        {
            return false;
        }
        t_depth++;
        return true;
    }

    public static void Exit() => t_depth--;
}
