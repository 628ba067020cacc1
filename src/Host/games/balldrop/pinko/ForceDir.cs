namespace PinkoBallGame;

/// <summary>The side-force direction of a shot, applied at the ball's first side-force node.</summary>
public enum ForceDir
{
    Empty = 0,
    Left = 1,
    Right = 2,
    Down = 3,
}
