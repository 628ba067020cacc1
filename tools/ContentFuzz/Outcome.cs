namespace ContentFuzz;

/// <summary>What the runs of one reader came to.</summary>
public sealed class Outcome
{
    public required string Target { get; init; }

    public long Tried;

    public long Accepted;

    public long Refused;

    public long Crashed;

    public double Seconds { get; set; }

    /// <summary>The run ended before its time, starved by what a reader took.</summary>
    public bool StoppedEarly { get; set; }
}
