namespace Host.Games.BallDrop;

/// <summary>What the shot-way tool needs of a board: its launchers, its pool and its two tool shots.</summary>
internal interface IPlinkoShotBoard
{
    int LauncherCount { get; }

    bool HasFreeBall { get; }

    /// <summary>Empties the recharge power and both rings, without the clamp-and-redraw of a power change.</summary>
    void ClearRecharge();

    /// <summary>A shot from the launcher of that index with no expected key: the tool fills the record.</summary>
    PlinkoBallItem ShotFromLauncher(int launcher, int shotForce, int forceDir, int forceStrength);

    /// <summary>A shot from the launcher of that index carrying its expected result key; records launcher and force.</summary>
    PlinkoBallItem ShotFromIndex(int launcher, int shotForce, int forceDir, int forceStrength, string shotDataStr);
}
