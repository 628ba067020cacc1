namespace Host.Games.BallDrop;

/// <summary>
/// How a board reaches the Color Game's roll generator: a board turns the engine's physics off
/// while it lives, so background rolls would record dice that never move. The generator hands
/// itself in through <see cref="Instance"/>; with none set a board pauses nothing. Main thread only.
/// </summary>
public static class RollGeneratorHold
{
    /// <summary>Answers the roll generator (made when missing), or none.</summary>
    public static Func<IRunDataPausable?>? Instance { get; set; }

    internal static void Pause() => Instance?.Invoke()?.PauseRunData();

    internal static void Continue() => Instance?.Invoke()?.ContinueRunData();
}
