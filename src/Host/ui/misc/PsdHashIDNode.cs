using Platform.Engine;

namespace Solvane.PSD2UI;

/// <summary>One recorded link between a layer of an imported design file and a node of the view.</summary>
public sealed class PsdHashIDNode
{
    public Node? transform;

    public int hashID;
}
