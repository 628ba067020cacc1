/*
 * Supplies the base painter with the Plinko specifics: the node holding the balls, and each node's
 * kind, hole number and colour, read from its components.
 */
using Platform.Engine;
using Platform.Rendering;
using PlinkoBallGame;

namespace Host.Games.BallDrop;

/// <summary>Draws a Plinko board's bodies over the window in flat colours (see <see cref="BoardPainter"/>).</summary>
public sealed class PlinkoBoardPainter : BoardPainter
{
    protected override Node? BallPool => PlinkoBallManager.IsValid ? PlinkoBallManager.Instance.ballPoolTF : null;

    protected override bool IsBall(Node node) => node.GetComponent<PlinkoBallItem>() is not null;

    /// <summary>
    /// Null for anything but a result hole; a Result9 hole gives 9.
    /// </summary>
    protected override int? HoleResult(Node node) =>
        node.GetComponent<PlinkoBallNode>() is { nodeType: PlinkoBallNodeType.ResultNode } hole ? (int)hole.rewardResultType : null;

    /// <summary>
    /// A node without a PlinkoBallNode counts as NormalNode, so it takes s_pin, as result holes do.
    /// </summary>
    protected override ColorRgba NodeColour(Node node) => (node.GetComponent<PlinkoBallNode>()?.nodeType ?? PlinkoBallNodeType.NormalNode) switch
    {
        PlinkoBallNodeType.EFNode => s_side,
        PlinkoBallNodeType.RechargePowerNode => s_ring,
        PlinkoBallNodeType.Filtrate => s_drain,
        _ => s_pin,
    };
}
