using Platform.Engine;
using Platform.Scripting;

namespace Platform.Widgets;

/// <summary>
/// What widgets and panels share: an alpha that multiplies into everything below, invalidation,
/// and the notice that the node moved to another parent.
/// </summary>
[ScriptVisible]
public abstract class UIRect : Behaviour
{
    /// <summary>Grows with every alpha change anywhere; panels recolour when it moves.</summary>
    internal static int AlphaVersion;

    /// <summary>Own alpha, 0 to 1.</summary>
    public abstract float alpha { get; set; }

    /// <summary>Alpha times every enclosing rect's alpha, up to the top of the tree.</summary>
    public float finalAlpha
    {
        get
        {
            float a = alpha;
            for (var n = Node.Parent; n is not null; n = n.Parent)
            {
                var rect = n.GetComponent<UIRect>();
                if (rect is not null)
                {
                    a *= rect.alpha;
                }
            }
            return a;
        }
    }

    /// <summary>Marks this rect (and, when asked, everything below it) to be rebuilt at the next draw.</summary>
    public virtual void Invalidate(bool includeChildren)
    {
        AlphaVersion++;
        if (includeChildren)
        {
            var widgets = Node.GetComponentsInChildren<Widget>(includeInactive: true);
            for (int i = 0; i < widgets.Count; i++)
            {
                widgets[i].MarkAsChanged();
            }
        }
    }

    /// <summary>Called after the node moved under another parent: the widgets below find their panel again.</summary>
    public virtual void ParentHasChanged()
    {
        Panel.HierarchyVersion++;
        Invalidate(includeChildren: true);
    }
}
