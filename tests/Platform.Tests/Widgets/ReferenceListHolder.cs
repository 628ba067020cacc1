using Platform.Engine;
using Platform.Widgets;

namespace Platform.Tests.Widgets;

/// <summary>A component with lists of references, for the template tests.</summary>
public sealed class ReferenceListHolder : Behaviour
{
    [TemplateField]
    public Node[] nodes = [];

    [TemplateField]
    public List<Label> labels = new();

    [TemplateField]
    public int[] numbers = [];
}
