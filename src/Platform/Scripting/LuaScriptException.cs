namespace Platform.Scripting;

/// <summary>
/// A script error that reached host code: the error's message as the script raised it (with the
/// chunk and line Lua put in front) and the Lua traceback taken where it was raised.
/// </summary>
public sealed class LuaScriptException : Exception
{
    public LuaScriptException(string message, string luaTraceback)
        : base(message)
    {
        LuaTraceback = luaTraceback;
    }

    public LuaScriptException(string message, string luaTraceback, Exception? innerException)
        : base(message, innerException)
    {
        LuaTraceback = luaTraceback;
    }

    /// <summary>"stack traceback:" and the script frames, or empty when the error came from no script frame.</summary>
    public string LuaTraceback { get; }

    public override string ToString()
    {
        return LuaTraceback.Length == 0 ? base.ToString() : base.ToString() + Environment.NewLine + LuaTraceback;
    }
}
