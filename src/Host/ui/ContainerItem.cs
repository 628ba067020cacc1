namespace Host.UI;

/// <summary>A top-level item: its children are second-level items.</summary>
[Serializable]
public sealed class ContainerItem : ContainerItemBase
{
    public List<ContainerItem2?> client = new();

    public ContainerItem(Mold mold) : base(mold)
    {
    }

    // Templates and instancing make items empty and fill their fields.
    ContainerItem() : base(Mold.Node)
    {
    }

    /// <summary>A new list of the same children; setting keeps second-level items and turns anything else into an empty slot.</summary>
    public override List<ContainerItemBase?> Client
    {
        get => new(client);
        set
        {
            var kept = new List<ContainerItem2?>(value?.Count ?? 0);
            for (int i = 0; value is not null && i < value.Count; i++)
            {
                kept.Add(value[i] as ContainerItem2);
            }
            client = kept;
        }
    }
}
