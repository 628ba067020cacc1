namespace Platform.FixedPhysics;

/// <summary>
/// The activity of a dynamic body in a space. An inactive island's body is neither pushed by
/// gravity nor moved, and nothing it touches is resolved against its velocity; the flag is the
/// host's to write and the engine changes it only to wake a sleeping body that a moving one hits.
/// </summary>
public sealed class SimulationIsland
{
    internal SimulationIsland()
    {
    }

    public bool IsActive { get; set; } = true;
}
