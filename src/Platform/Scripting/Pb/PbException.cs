namespace Platform.Scripting.Pb;

/// <summary>
/// A fault the script caused (bad type name, a value of the wrong Lua type, a malformed body). Its message goes
/// back to the script unchanged, so it is written for the script's author.
/// </summary>
internal sealed class PbException : Exception
{
    public PbException(string message)
        : base(message)
    {
    }
}
