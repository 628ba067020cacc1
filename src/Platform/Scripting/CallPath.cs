namespace Platform.Scripting;

/// <summary>
/// A dotted entry name split once into registry-anchored key strings. Only the path is cached,
/// never the function it leads to: scripts may replace any function at any time.
/// </summary>
internal sealed class CallPath
{
    public CallPath(string name, int[] keys)
    {
        Name = name;
        Keys = keys;
    }

    public string Name { get; }

    /// <summary>Registry references of the interned key strings, outermost first.</summary>
    public int[] Keys { get; }

    /// <summary>Set once the missing function has been logged; cleared when it is found again.</summary>
    public bool MissingReported { get; set; }
}
