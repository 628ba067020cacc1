using Platform.Engine;
using Platform.Scripting;

namespace Host.UI;

/// <summary>The container fill under another class name; an instance holds nothing.</summary>
[ScriptVisible]
public sealed class UIInterface
{
    public static void UIContainer_FillProperty(LuaTable table) => UIContainer.FillProperty(table);

    public static void UIContainer_FillProperty(Node? node, LuaTable table) => UIContainer.FillProperty(node, table);
}
