using System.Numerics;
using Platform.Rendering;

namespace Platform.Skeleton;

/// <summary>
/// One place of a skeleton that shows an attachment: its set-up pose (relative to its parent slot,
/// when it has one), its tint, and the attachment it shows before any animation switches it.
/// Slots draw in list order; a parent always comes before its children.
/// </summary>
public sealed class SkeletonSlot
{
    public SkeletonSlot(string name, int parent, Vector2 size, ColorF color, SkeletonPose setup, string? attachmentName)
    {
        Name = name ?? string.Empty;
        Parent = parent;
        Size = size;
        Color = color;
        Setup = setup;
        AttachmentName = attachmentName;
    }

    public string Name { get; }

    /// <summary>The index of the slot whose pose this one's is relative to, or -1.</summary>
    public int Parent { get; }

    /// <summary>Width and height in the skeleton's units of the slot's own rectangle (its implicit attachment).</summary>
    public Vector2 Size { get; }

    public ColorF Color { get; }

    /// <summary>The pose when no animation moves the slot.</summary>
    public SkeletonPose Setup { get; }

    /// <summary>The attachment shown in the set-up pose; null shows nothing.</summary>
    public string? AttachmentName { get; }
}
