namespace Host.Games.BallDrop;

/// <summary>How the shot-way tool's automatic run stands; the values past <see cref="Finished"/> are failures and double as exit codes.</summary>
public enum PlinkoAutoRunState
{
    /// <summary>Not started (or not allowed).</summary>
    Idle = -1,

    Running = -2,

    /// <summary>Every result has ways; the tables are written.</summary>
    Finished = 0,

    /// <summary>"startShotForce" is not a whole number; nothing was deleted.</summary>
    BadStartShotForce = 2,

    /// <summary>The pass limit was reached with some result still short of landings.</summary>
    PassLimit = 3,

    /// <summary>The tables are written, but some result has no way left after the filter.</summary>
    MissingWays = 4,

    /// <summary>No board, or a launcher index it does not have: nothing can be fired.</summary>
    NoBoard = 5,
}
