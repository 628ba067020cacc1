namespace PlinkoBallGame;

/// <summary>What a board node does to a ball whose contact with it ends.</summary>
public enum PlinkoBallNodeType
{
    NormalNode = 0,

    /// <summary>Side-force node: the shot's side force acts at the first one the ball leaves.</summary>
    EFNode = 1,

    /// <summary>Result hole: the ball lands.</summary>
    ResultNode = 2,

    RechargePowerNode = 3,

    /// <summary>Filter node: the ball is taken off the board without a result.</summary>
    Filtrate = 4,
}
