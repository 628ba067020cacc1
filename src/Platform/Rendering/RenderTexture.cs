using Platform.Engine;
using Platform.Scripting;

namespace Platform.Rendering;

/// <summary>
/// A texture that cameras draw into (<see cref="Camera.targetTexture"/>). Temporary ones come from
/// a pool keyed by size, depth and format and go back to it when released, so effects that take
/// one every time they start do not make a new one each time. Main thread only.
/// </summary>
[ScriptVisible]
public sealed class RenderTexture : EngineObject
{
    // Released temporaries waiting to be taken again; bounded so a burst of releases is not kept for good.
    const int MaxPooled = 16;

    static readonly List<RenderTexture> s_free = new();

    public RenderTexture(int width, int height, int depth, RenderTextureFormat format = RenderTextureFormat.Default) : base("RenderTexture")
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        ArgumentOutOfRangeException.ThrowIfNegative(depth);
        this.width = width;
        this.height = height;
        this.depth = depth;
        this.format = format;
    }

    public int width { get; }

    public int height { get; }

    /// <summary>Bits of the depth buffer; 0 for none.</summary>
    public int depth { get; }

    public RenderTextureFormat format { get; }

    public FilterMode filterMode { get; set; } = FilterMode.Bilinear;

    /// <summary>Whether it is out of the pool and in someone's hands (temporaries only).</summary>
    public bool isTemporaryInUse { get; private set; }

    /// <summary>Temporaries waiting in the pool.</summary>
    public static int pooledCount => s_free.Count;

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
        MarkDestroyed();
    }
}
