using System.Numerics;

namespace Platform.Rendering;

/// <summary>
/// The shader properties through which content's effect programs are clipped and faded, and how
/// the desktop's own draws honour them in place of those programs: a clip rectangle becomes the
/// draw's scissor and the fill alpha multiplies the vertex alpha. Renderers (particles,
/// skeletons) read them from their material and property block at every draw.
/// </summary>
public static class EffectProperties
{
    /// <summary>World rectangle (left, right, bottom, top) of the panel that clips a renderer.</summary>
    public const string WorldPanelClipArea = "_WorldPanelClipArea";

    /// <summary>1 when <see cref="WorldPanelClipArea"/> on the material is to be cut to, 0 when not.</summary>
    public const string OpenPanelClip = "_OpenPanelClip";

    /// <summary>World rectangle (left, bottom, right, top) the area-clip particle program cuts to.</summary>
    public const string Area = "_Area";

    /// <summary>The particle program that cuts to <see cref="Area"/>.</summary>
    public const string AreaClipShaderName = "Crelix/Particles Additive Area Clip";

    /// <summary>Alpha the alpha-following program multiplies everything by.</summary>
    public const string FillAlpha = "_FillAlpha";

    /// <summary>
    /// The world rectangle (min x, min y, max x, max y) a draw with this material and block is cut
    /// to: the block's panel area (skeleton clip programs always cut to it), the material's panel
    /// area while its switch is on, and the area-clip program's area, intersected. False when
    /// nothing cuts it.
    /// </summary>
    public static bool TryClipArea(Material material, MaterialPropertyBlock? block, out Vector4 area)
    {
        bool any = false;
        area = default;
        if (block is not null && block.TryGetVector(WorldPanelClipArea, out var lrbt))
        {
            Add(ref area, ref any, new Vector4(lrbt.X, lrbt.Z, lrbt.Y, lrbt.W));
        }
        else if (material.TryGetFloat(OpenPanelClip, out float open) && open > 0.5f && material.TryGetVector(WorldPanelClipArea, out lrbt))
        {
            Add(ref area, ref any, new Vector4(lrbt.X, lrbt.Z, lrbt.Y, lrbt.W));
        }
        if (material.TryGetVector(Area, out var lbrt) && string.Equals(material.shader.Name, AreaClipShaderName, StringComparison.Ordinal))
        {
            Add(ref area, ref any, lbrt);
        }
        return any;
    }

    /// <summary>The same rectangle on the screen, for a scissor.</summary>
    public static bool TryClipRect(Material material, MaterialPropertyBlock? block, in Matrix4x4 worldToScreen, out ScreenRect rect)
    {
        if (!TryClipArea(material, block, out var area))
        {
            rect = default;
            return false;
        }
        rect = ToScreen(area, worldToScreen);
        return true;
    }

    /// <summary>A world rectangle (min x, min y, max x, max y) on the screen.</summary>
    public static ScreenRect ToScreen(Vector4 area, in Matrix4x4 worldToScreen)
    {
        var a = Vector3.Transform(new Vector3(area.X, area.Y, 0f), worldToScreen);
        var b = Vector3.Transform(new Vector3(area.Z, area.W, 0f), worldToScreen);
        return new ScreenRect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
    }

    /// <summary>The fill alpha of the block, else of the material, else 1.</summary>
    public static float FillAlphaOf(Material material, MaterialPropertyBlock? block)
    {
        if (block is not null && block.TryGetFloat(FillAlpha, out float a))
        {
            return Math.Clamp(a, 0f, 1f);
        }
        return material.TryGetFloat(FillAlpha, out a) ? Math.Clamp(a, 0f, 1f) : 1f;
    }

    static void Add(ref Vector4 area, ref bool any, Vector4 next)
    {
        // A rectangle given the wrong way round cuts to nothing rather than to its inverse.
        next = new Vector4(next.X, next.Y, MathF.Max(next.X, next.Z), MathF.Max(next.Y, next.W));
        area = any ? new Vector4(MathF.Max(area.X, next.X), MathF.Max(area.Y, next.Y), MathF.Min(area.Z, next.Z), MathF.Min(area.W, next.W)) : next;
        if (area.Z < area.X)
        {
            area.Z = area.X;
        }
        if (area.W < area.Y)
        {
            area.W = area.Y;
        }
        any = true;
    }
}
