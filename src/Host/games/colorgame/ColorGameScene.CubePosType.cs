namespace Host.Games.ColorGame;

public sealed partial class ColorGameScene
{
    /// <summary>A die's slot; it chooses the frame fields the die is recorded into and replayed from.</summary>
    public enum CubePosType
    {
        TopLeft = 0,
        TopMid = 1,
        TopRight = 2,
        BottomLeft = 3,
        BottomMid = 4,
        BottomRight = 5,
    }
}
