using System.Numerics;
using Platform.Rendering;

namespace Platform.Skeleton;

/// <summary>One image of a skeleton: a textured (or plain coloured) rectangle with its set-up pose. Slots draw in list order.</summary>
public sealed class SkeletonSlot
{
    public SkeletonSlot(string name, Texture? texture, Vector2 size, ColorF color, SkeletonPose setup)
    {
        Name = name ?? string.Empty;
        Texture = texture;
        Size = size;
        Color = color;
        Setup = setup;
    }

    public string Name { get; }

    /// <summary>Null draws the colour alone.</summary>
    public Texture? Texture { get; }

    /// <summary>Width and height in the skeleton's units.</summary>
    public Vector2 Size { get; }

    public ColorF Color { get; }

    /// <summary>The pose when no animation moves the slot.</summary>
    public SkeletonPose Setup { get; }
}
