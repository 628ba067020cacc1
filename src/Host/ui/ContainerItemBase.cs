using Platform.Engine;

namespace Host.UI;

/// <summary>
/// One named reference of a <see cref="UIContainer"/>, or a named group of them. Filled in the
/// view's template; instancing copies it with the view and points its references at the copy.
/// </summary>
[Serializable]
public abstract class ContainerItemBase
{
    /// <summary>The key the item is stored under in the script's table.</summary>
    public string name = string.Empty;

    /// <summary>The referenced node or component: what the script's table receives.</summary>
    public EngineObject? type;

    /// <summary>The node the reference belongs to; only the name search reads it.</summary>
    public Node? node;

    public Mold mold;

    public bool _isShowName = true;

    public bool _isShowNode;

    protected ContainerItemBase(Mold mold)
    {
        this.mold = mold;
    }

    /// <summary>What an item is.</summary>
    public enum Mold
    {
        /// <summary>A plain reference.</summary>
        Node = 0,

        /// <summary>A named group whose children are stored by name.</summary>
        Table = 1,

        /// <summary>A named group whose children are stored by position.</summary>
        Array = 2,
    }

    /// <summary>The item's children.</summary>
    public abstract List<ContainerItemBase?> Client { get; set; }
}
