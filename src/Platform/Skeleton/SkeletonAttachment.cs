using System.Numerics;
using Platform.Rendering;

namespace Platform.Skeleton;

/// <summary>
/// An image a slot can show: a rectangle of an atlas page (or a whole texture, or plain colour),
/// its size in the skeleton's units, and where it sits relative to the slot's origin. The slot's
/// origin is the joint: a rotation of the slot turns the attachment about it.
/// </summary>
public sealed class SkeletonAttachment
{
    public SkeletonAttachment(string name, int slot, Texture? texture, Material? material, Vector4 uv, Vector2 size, Vector2 offset, float rotation, ColorF color)
    {
        Name = name ?? string.Empty;
        Slot = slot;
        Texture = texture;
        Material = material;
        Uv = uv;
        Size = size;
        Offset = offset;
        Rotation = rotation;
        Color = color;
    }

    public string Name { get; }

    /// <summary>The index of the slot it belongs to.</summary>
    public int Slot { get; }

    /// <summary>The page drawn from; null draws the colour alone.</summary>
    public Texture? Texture { get; }

    /// <summary>The atlas page's material; null for attachments that do not come from an atlas.</summary>
    public Material? Material { get; }

    /// <summary>Left, top, right, bottom in texture coordinates (rows from the top).</summary>
    public Vector4 Uv { get; }

    public Vector2 Size { get; }

    /// <summary>The centre of the rectangle relative to the slot's origin, before the slot's rotation.</summary>
    public Vector2 Offset { get; }

    /// <summary>Degrees, added to the slot's rotation.</summary>
    public float Rotation { get; }

    public ColorF Color { get; }
}
