namespace Host.Games.ColorGame;

public sealed partial class ColorGameDataGenerater
{
    /// <summary>A kind of roll; the value is its die count.</summary>
    public enum GeneratorType
    {
        ClassicThree = 3,
        PlusSix = 6,
    }
}
