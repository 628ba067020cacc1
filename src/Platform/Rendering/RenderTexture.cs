using Platform.Engine;
using Platform.Scripting;

namespace Platform.Rendering;

/// <summary>
/// An image a camera draws into instead of the screen (<see cref="Camera.targetTexture"/>). The GPU
/// copy is made by the graphics backend on the first render and released when the target is
/// destroyed; headless runs have none and read it as black. <see cref="active"/> is where pixel
/// reads come from (the screen when none). Temporary ones come from a pool keyed by size, depth and
/// format and go back to it when released, so effects that take one every time they start do not
/// make a new one each time. Main thread only.
/// </summary>
[ScriptVisible]
public sealed class RenderTexture : EngineObject
{
    // Released temporaries waiting to be taken again; bounded so a burst of releases is not kept for good.
    const int MaxPooled = 16;

    static readonly List<RenderTexture> s_free = new();
    static RenderTexture? s_active;

    public RenderTexture(int width, int height, int depth = 0, RenderTextureFormat format = RenderTextureFormat.Default) : base("RenderTexture")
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
        this.format = format;
    }

    public int width { get; }

    public int height { get; }

    /// <summary>Bits of the depth buffer (0: none).</summary>
    public int depth { get; }

    public RenderTextureFormat format { get; }

    public FilterMode filterMode { get; set; } = FilterMode.Bilinear;

    /// <summary>Whether it is out of the pool and in someone's hands (temporaries only).</summary>
    public bool isTemporaryInUse { get; private set; }

    /// <summary>Temporaries waiting in the pool.</summary>
    public static int pooledCount => s_free.Count;

    /// <summary>Where pixel reads come from; none reads the screen. A destroyed target reads as none.</summary>
    public static RenderTexture? active
    {
        get => IsNone(s_active) ? null : s_active;
        set => s_active = value;
    }

    /// <summary>The backend's own handle of the GPU copy, or null while there is none.</summary>
    internal object? GpuTarget { get; set; }

    /// <summary>The colour the next draw clears the image to, or null when no clear is waiting.</summary>
    public ColorF? PendingClear { get; private set; }

    /// <summary>Clears the whole image to the colour (transparent by default) before anything draws into it again.</summary>
    public void Clear(ColorF? color = null) => PendingClear = color ?? ColorF.Clear;

    /// <summary>The renderer takes the waiting clear as it applies it.</summary>
    internal ColorF? TakePendingClear()
    {
        var clear = PendingClear;
        PendingClear = null;
        return clear;
    }

    /// <summary>A texture of that kind from the pool, or a new one.</summary>
    public static RenderTexture GetTemporary(int width, int height, int depth = 0, RenderTextureFormat format = RenderTextureFormat.Default)
    {
        for (int i = 0; i < s_free.Count; i++)
        {
            var t = s_free[i];
            if (t.IsAlive && t.width == width && t.height == height && t.depth == depth && t.format == format)
            {
                s_free.RemoveAt(i);
                t.isTemporaryInUse = true;
                return t;
            }
        }
        return new RenderTexture(width, height, depth, format) { isTemporaryInUse = true };
    }

    /// <summary>Gives a temporary back to the pool; null and textures not in use are ignored.</summary>
    public static void ReleaseTemporary(RenderTexture? texture)
    {
        if (texture is null || !texture.isTemporaryInUse)
        {
            return;
        }
        texture.isTemporaryInUse = false;
        if (s_free.Count >= MaxPooled)
        {
            texture.DestroyNow();
            return;
        }
        s_free.Add(texture);
    }

    internal override void DestroyNow()
    {
        s_free.Remove(this);
        Graphics.Backend.Release(this);
        GpuTarget = null;
        MarkDestroyed();
    }
}
