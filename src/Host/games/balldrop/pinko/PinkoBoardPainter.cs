/*
 * Tells the base painter where this board's balls hang and, from each node's components, whether
 * it is a ball, a result hole or a coloured body.
 */
using Platform.Engine;
using Platform.Rendering;
using PinkoBallGame;

namespace Host.Games.BallDrop;

/// <summary>Draws the older board's bodies over the window in flat colours (see <see cref="BoardPainter"/>).</summary>
public sealed class PinkoBoardPainter : BoardPainter
{
    /// <summary>
    /// Null while no board manager is valid, so Instance is read only after that check.
    /// </summary>
    protected override Node? BallPool => PinkoBallManager.IsValid ? PinkoBallManager.Instance.ballPoolTF : null;

    protected override bool IsBall(Node node) => node.GetComponent<PinkoBallItem>() is not null;

    protected override int? HoleResult(Node node) =>
        node.GetComponent<PinkoBallNode>() is { nodeType: PinkoBallNodeType.ResultNode } hole ? (int)hole.rewardResultType : null;

    /// <summary>
    /// A node without a PinkoBallNode counts as NormalNode and gets the pin colour, as does a
    /// ResultNode.
    /// </summary>
    protected override ColorRgba NodeColour(Node node) => (node.GetComponent<PinkoBallNode>()?.nodeType ?? PinkoBallNodeType.NormalNode) switch
    {
        PinkoBallNodeType.EFNode => s_side,
        PinkoBallNodeType.RechargePowerNode => s_ring,
        _ => s_pin,
    };
}
