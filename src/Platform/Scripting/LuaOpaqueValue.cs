namespace Platform.Scripting;

/// <summary>A script value the host only carries back: a coroutine, or a userdata of another library.</summary>
public sealed class LuaOpaqueValue : LuaRef
{
    internal LuaOpaqueValue(LuaState state, int reference)
        : base(state, reference)
    {
    }
}
