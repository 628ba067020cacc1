using Raylib_cs;

namespace Platform.Rendering;

/// <summary>
/// Camera renders and pixel reads through raylib's GL context; the open <see cref="RaylibWindow"/>
/// installs it. A render target's GPU copy is a raylib render texture made on its first render.
/// Main thread only, inside the window's frame (between its begin and end).
/// </summary>
public sealed unsafe class RaylibGraphics : IGraphicsBackend, IDisposable
{
    readonly DrawList _list = new();
    readonly RaylibDrawBackend _backend = new();
    readonly List<RenderTexture> _targets = new();

    public void Render(Camera camera, RenderTexture target)
    {
        var gpu = GpuOf(target);
        SceneDrawer.BuildCamera(_list, camera, target.width, target.height);
        // What was batched for the screen goes out first, so none of it lands in the target.
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginTextureMode(gpu);
        _backend.Execute(_list);
        Raylib.EndTextureMode();
    }

    public byte[] ReadPixels(RenderTexture? source, int x, int y, int width, int height)
    {
        // Batched draw calls are not in the frame buffer until they are flushed.
        Rlgl.DrawRenderBatchActive();
        Image image = source is null ? Raylib.LoadImageFromScreen() : Raylib.LoadImageFromTexture(GpuOf(source).Texture);
        try
        {
            if (image.Data == null)
            {
                throw new InvalidOperationException("The pixels could not be read back.");
            }
            if (source is not null)
            {
                // GL keeps a texture's rows bottom first; the screen read has turned them already.
                Raylib.ImageFlipVertical(ref image);
            }
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var pixels = new byte[width * height * 4];
            var all = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4);
            int row = width * 4;
            for (int r = 0; r < height; r++)
            {
                int from = ((y + r) * image.Width + x) * 4;
                if (y + r < image.Height && x + width <= image.Width)
                {
                    all.Slice(from, row).CopyTo(pixels.AsSpan(r * row, row));
                }
            }
            return pixels;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public void Release(RenderTexture target)
    {
        if (target.GpuTarget is RenderTexture2D gpu)
        {
            Raylib.UnloadRenderTexture(gpu);
            target.GpuTarget = null;
        }
        _targets.Remove(target);
    }

    /// <summary>Lets go of every target's GPU copy and the draw backend's textures; the window does this before it closes.</summary>
    public void Dispose()
    {
        for (int i = _targets.Count - 1; i >= 0; i--)
        {
            Release(_targets[i]);
        }
        _backend.Dispose();
    }

    /// <summary>The target's GPU copy, made (cleared to transparent) on first use.</summary>
    internal RenderTexture2D GpuOf(RenderTexture target)
    {
        if (target.GpuTarget is RenderTexture2D existing)
        {
            return existing;
        }
        // Raylib's render textures always carry a depth attachment; a target without one simply leaves it unused.
        var gpu = Raylib.LoadRenderTexture(target.width, target.height);
        if (!Raylib.IsRenderTextureValid(gpu))
        {
            throw new InvalidOperationException($"A {target.width}x{target.height} render target could not be made.");
        }
        Raylib.BeginTextureMode(gpu);
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        Raylib.EndTextureMode();
        target.GpuTarget = gpu;
        _targets.Add(target);
        return gpu;
    }
}
