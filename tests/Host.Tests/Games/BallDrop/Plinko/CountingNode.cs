using Host.Games.BallDrop;

namespace Host.Tests.Games.BallDrop.Plinko;

/// <summary>A board node that counts how often its contact effect played.</summary>
public sealed class CountingNode : PlinkoBallNode
{
    public int Effects { get; private set; }

    public override void PlayContactEffect() => Effects++;
}
