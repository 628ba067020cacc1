namespace ContentFuzz;

/// <summary>A kind of crash (its signature), how often it came, and the smallest input known to cause it.</summary>
public sealed class Crash
{
    public required string Signature { get; init; }

    public required byte[] Input { get; set; }

    public required string Detail { get; set; }

    public long Count;
}
