namespace Platform.Scripting;

/// <summary>
/// A method was called on something that is not a live instance of its class: a wrong value
/// (often "." written for ":"), or an engine object that has been destroyed.
/// </summary>
public sealed class ScriptSelfException : Exception
{
    public ScriptSelfException(string message)
        : base(message)
    {
    }
}
