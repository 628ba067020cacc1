using Platform.Engine;
using Platform.Scripting;

namespace Platform.Rendering;

/// <summary>
/// An image a camera draws into (<see cref="Camera.targetTexture"/>). It lives on the GPU: the
/// renderer makes it on first use at this size, so a headless run holds only its size and its
/// pending clear. A clear asked for is applied the next time the renderer draws, before any
/// camera draws into it. Main thread only.
/// </summary>
[ScriptVisible]
public sealed class RenderTexture : EngineObject
{
    public RenderTexture(int width, int height) : base("RenderTexture")
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        this.width = width;
        this.height = height;
    }

    public int width { get; }

    public int height { get; }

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

    internal override void DestroyNow() => MarkDestroyed();
}
