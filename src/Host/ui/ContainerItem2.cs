namespace Host.UI;

/// <summary>A second-level item; its children are a plain list (in templates each names its type with "record").</summary>
[Serializable]
public sealed class ContainerItem2 : ContainerItemBase
{
    public List<ContainerItemBase?> client = new();

    public ContainerItem2(Mold mold) : base(mold)
    {
    }

    ContainerItem2() : base(Mold.Node)
    {
    }

    public override List<ContainerItemBase?> Client
    {
        get => client;
        set => client = value ?? new();
    }
}
