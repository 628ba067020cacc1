using Platform.Engine;
using Platform.Scripting;

namespace Host.UI;

/// <summary>
/// The named references of a view, on its root: <see cref="FillProperty(Node?, LuaTable)"/> pours
/// them into the script's own table for the view, so the script reaches its widgets as fields.
/// Plain items go in under their names (or, inside an array group, at their position), groups as
/// new sub-tables. Main thread only.
/// </summary>
[ScriptVisible]
public sealed class UIContainer : Behaviour
{
    [TemplateField]
    public List<ContainerItem?> items = new();

    /// <summary>Fills the table from the container of the node it holds under "node"; anything else there is no node.</summary>
    public static void FillProperty(LuaTable table)
    {
        ArgumentNullException.ThrowIfNull(table);
        FillProperty(table["node"] as Node, table);
    }

    /// <summary>Fills the table from the node's first container (nothing without one); no node is an error.</summary>
    public static void FillProperty(Node? node, LuaTable table)
    {
        ArgumentNullException.ThrowIfNull(table);
        if (node is not { IsAlive: true })
        {
            throw new ArgumentException("UIContainer.FillProperty needs a node, and none was given.", nameof(node));
        }
        var container = node.GetComponent<UIContainer>();
        if (container is null)
        {
            return;
        }
        Fill(container.items, ContainerItemBase.Mold.Table, table);
    }

    /// <summary>
    /// The node of the first plain item whose name is not blank and contains <paramref name="name"/>
    /// (ordinal), among the top-level items and the children of top-level groups; null when none.
    /// </summary>
    [ScriptHidden]
    public Node? TryGetNodeByName(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (item is null)
            {
                continue;
            }
            if (item.mold == ContainerItemBase.Mold.Node)
            {
                if (Matches(item, name))
                {
                    return item.node;
                }
                continue;
            }
            var children = item.client;
            for (int c = 0; c < children.Count; c++)
            {
                if (children[c] is { mold: ContainerItemBase.Mold.Node } child && Matches(child, name))
                {
                    return child.node;
                }
            }
        }
        return null;
    }

    static bool Matches(ContainerItemBase item, string name) =>
        !string.IsNullOrWhiteSpace(item.name) && item.name.Contains(name, StringComparison.Ordinal);

    // Positions count every item, groups included, from 1. Groups are always stored by name.
    static void Fill<T>(List<T> list, ContainerItemBase.Mold parent, LuaTable table) where T : ContainerItemBase?
    {
        for (int i = 0; i < list.Count; i++)
        {
            var item = list[i];
            if (item is null)
            {
                continue;
            }
            switch (item.mold)
            {
                case ContainerItemBase.Mold.Node:
                    if (parent == ContainerItemBase.Mold.Array)
                    {
                        table[i + 1] = item.type;
                    }
                    else if (!string.IsNullOrWhiteSpace(item.name))
                    {
                        table[item.name] = item.type;
                    }
                    break;
                case ContainerItemBase.Mold.Table:
                case ContainerItemBase.Mold.Array:
                {
                    using var sub = table.State.NewTable();
                    table[item.name ?? string.Empty] = sub;
                    Fill(item.Client, item.mold, sub);
                    break;
                }
            }
        }
    }
}
