namespace PinkoBallGame;

/// <summary>What a node of the older board does to a ball whose contact with it ends.</summary>
public enum PinkoBallNodeType
{
    NormalNode = 0,

    /// <summary>Side-force node: the shot's side force acts at the first one the ball leaves.</summary>
    EFNode = 1,

    /// <summary>Result hole: the ball lands.</summary>
    ResultNode = 2,

    RechargePowerNode = 3,
}
