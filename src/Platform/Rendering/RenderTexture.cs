using Platform.Engine;
using Platform.Scripting;

namespace Platform.Rendering;

/// <summary>
/// An image a camera draws into instead of the screen. The GPU copy is made by the graphics
/// backend on the first render and released when the target is destroyed; headless runs have none
/// and read it as black. <see cref="active"/> is where pixel reads come from (the screen when none).
/// Main thread only.
/// </summary>
[ScriptVisible]
public sealed class RenderTexture : EngineObject
{
    static RenderTexture? s_active;

    public RenderTexture(int width, int height, int depth) : base("RenderTexture")
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        if (depth is not (0 or 16 or 24 or 32))
        {
            throw new ArgumentOutOfRangeException(nameof(depth), "A depth buffer has 0, 16, 24 or 32 bits.");
        }
        this.width = width;
        this.height = height;
        this.depth = depth;
    }

    public int width { get; }

    public int height { get; }

    /// <summary>Bits of the depth buffer (0: none).</summary>
    public int depth { get; }

    /// <summary>Where pixel reads come from; none reads the screen. A destroyed target reads as none.</summary>
    public static RenderTexture? active
    {
        get => IsNone(s_active) ? null : s_active;
        set => s_active = value;
    }

    /// <summary>The backend's own handle of the GPU copy, or null while there is none.</summary>
    internal object? GpuTarget { get; set; }

    internal override void DestroyNow()
    {
        Graphics.Backend.Release(this);
        GpuTarget = null;
        MarkDestroyed();
    }
}
