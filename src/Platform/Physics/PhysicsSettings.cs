namespace Platform.Physics;

/// <summary>
/// The engine's switches for its float rigid-body physics: whether it simulates on its own each
/// fixed step, and whether it copies moved nodes into the physics before each step. Code that runs
/// its own physics on the nodes (the fixed-point boards) turns both off while it lives. Main thread only.
/// </summary>
public static class PhysicsSettings
{
    /// <summary>The float physics steps itself after each fixed step's hooks; on by default.</summary>
    public static bool AutoSimulation { get; set; } = true;

    /// <summary>Node moves reach the float physics before it steps; on by default.</summary>
    public static bool AutoSyncTransforms { get; set; } = true;
}
