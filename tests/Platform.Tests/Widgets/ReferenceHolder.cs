using Platform.Engine;
using Platform.Widgets;

namespace Platform.Tests.Widgets;

/// <summary>A component with references, as views have, for the template tests.</summary>
public sealed class ReferenceHolder : Behaviour
{
    public Label? title;

    public Node? target;

    public int count;
}
