namespace Host.Games.ColorGame;

public sealed partial class ColorGameScene
{
    /// <summary>Where a dice scene is in its throw, its record or its replay.</summary>
    public enum ColorGameState
    {
        NotStart = 0,
        Playing = 1,
        End = 2,
        Failed = 3,
        FatalError = 4,
        RoomPlaying = 5,
    }
}
