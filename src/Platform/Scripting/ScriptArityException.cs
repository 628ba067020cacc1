namespace Platform.Scripting;

/// <summary>
/// No overload of a host member takes the number of arguments a script passed. The script sees
/// "invalid arguments to method: Type.Member", the wording content already matches on; the counts
/// stay on the exception for host-side diagnostics.
/// </summary>
public sealed class ScriptArityException : Exception
{
    public ScriptArityException(int count, string accepted)
        : base($"no overload takes {count} argument{(count == 1 ? string.Empty : "s")} (takes {accepted})")
    {
        Count = count;
        Accepted = accepted;
    }

    /// <summary>How many arguments the script passed.</summary>
    public int Count { get; }

    /// <summary>The counts the member takes, as "2 or 3".</summary>
    public string Accepted { get; }
}
