using Platform.Engine;
using Platform.Widgets;

namespace Platform.Tests.Widgets;

/// <summary>A component with references, as views have, for the template tests.</summary>
public sealed class ReferenceHolder : Behaviour
{
    [TemplateField]
    public Label? title;

    [TemplateField]
    public Node? target;

    [TemplateField]
    public int count;

    /// <summary>Not marked: no template reaches it.</summary>
    public int secret;
}
