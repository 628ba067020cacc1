namespace Platform.Scripting;

/// <summary>
/// A script passed a value a host member cannot take. Raised by the argument readers; the
/// binding layer turns it into Lua's usual "bad argument #n to 'member' (...)" script error.
/// </summary>
public sealed class ScriptArgumentException : Exception
{
    public ScriptArgumentException(int stackIndex, string detail)
        : base(detail)
    {
        StackIndex = stackIndex;
        Detail = detail;
    }

    /// <summary>The Lua stack index of the argument (the self of a method call is at 1).</summary>
    public int StackIndex { get; }

    /// <summary>What was expected and what came, e.g. "number expected, got string".</summary>
    public string Detail { get; }
}
