namespace Platform.Scripting;

/// <summary>
/// A script error that reached host code: the error's message as the script raised it (with the
/// chunk and line Lua put in front, or an error object's <c>__tostring</c> text) and the Lua
/// traceback taken where it was raised.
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

    /// <summary>An error raised with a value other than a string or number: <paramref name="message"/> is its text.</summary>
    public LuaScriptException(string message, string luaTraceback, LuaRef? errorObject)
        : base(message)
    {
        LuaTraceback = luaTraceback;
        ErrorObject = errorObject;
    }

    /// <summary>"stack traceback:" and the script frames, or empty when the error came from no script frame.</summary>
    public string LuaTraceback { get; }

    /// <summary>
    /// The value the script raised when it was not a string or number (a table, say), held so that
    /// it reaches a script caller on the other side of a host frame as it was raised; null otherwise.
    /// </summary>
    public LuaRef? ErrorObject { get; }

    public override string ToString()
    {
        return LuaTraceback.Length == 0 ? base.ToString() : base.ToString() + Environment.NewLine + LuaTraceback;
    }
}
