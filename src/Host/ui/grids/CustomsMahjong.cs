using Platform.Engine;
using Platform.Widgets;

namespace Host.UI;

/// <summary>
/// Batch edits for tile views, run by hand while authoring (nothing calls them at run time):
/// renumber depths, set sprite flips, make widgets pixel-perfect, rename children, shift depths.
/// </summary>
public sealed class CustomsMahjong : Behaviour
{
    [TemplateField]
    public int depth;

    [TemplateField]
    public int offset = 1;

    [TemplateField]
    public Flip flip = Flip.Nothing;

    [TemplateField]
    public string rename_prefix = string.Empty;

    [TemplateField]
    public int rename_start = 1;

    [TemplateField]
    public int rename_offset = 1;

    [TemplateField]
    public int originDepthOffset;

    /// <summary>The i-th active widget of the subtree (node first, hierarchy order) gets depth + i × offset.</summary>
    public void SetDepth()
    {
        var widgets = Node.GetComponentsInChildren<Widget>();
        for (int i = 0; i < widgets.Count; i++)
        {
            widgets[i].depth = depth + i * offset;
        }
    }

    public void SetFlip()
    {
        var sprites = Node.GetComponentsInChildren<Sprite>();
        for (int i = 0; i < sprites.Count; i++)
        {
            sprites[i].flip = flip;
        }
    }

    public void MakePixelPerfect()
    {
        var widgets = Node.GetComponentsInChildren<Widget>();
        for (int i = 0; i < widgets.Count; i++)
        {
            widgets[i].MakePixelPerfect();
        }
    }

    public void ReName()
    {
        for (int i = 0; i < Node.ChildCount; i++)
        {
            Node.GetChild(i).Name = rename_prefix + (rename_start + i * rename_offset).ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    public void SetOriginDepthOffset()
    {
        var widgets = Node.GetComponentsInChildren<Widget>(includeInactive: true);
        for (int i = 0; i < widgets.Count; i++)
        {
            widgets[i].depth += originDepthOffset;
        }
    }
}
