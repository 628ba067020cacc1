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
    readonly RaylibPrograms _programs = new();
    readonly Func<Texture?, uint> _textureId;

    public RaylibGraphics()
    {
        _textureId = _backend.TextureId;
    }

    /// <summary>The programs of shaders with a fragment stage of their own, shared by every draw in the window.</summary>
    internal RaylibPrograms Programs => _programs;

    /// <inheritdoc/>
    public bool IsSupported(Shader shader) => _programs.IsSupported(shader);

    /// <inheritdoc/>
    public void Blit(RenderTexture source, RenderTexture destination, Material? material, ReadOnlySpan<System.Numerics.Vector2> taps)
    {
        var src = GpuOf(source);
        var dst = GpuOf(destination);
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginTextureMode(dst);
        // A copy replaces what the destination held, alpha included.
        Rlgl.SetBlendFactors(1, 0, 0x8006);
        Raylib.BeginBlendMode(BlendMode.Custom);
        var texel = new System.Numerics.Vector2(1f / Math.Max(1, source.width), 1f / Math.Max(1, source.height));
        bool program = material is not null && _programs.Begin(material, System.Numerics.Matrix4x4.Identity, texel, taps, _textureId);
        DrawFull(src.Texture.Id, destination.width, destination.height);
        if (program)
        {
            RaylibPrograms.End();
        }
        Rlgl.DrawRenderBatchActive();
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
    }

    /// <summary>
    /// One quad over the whole of what is drawn into, sampling a render target's texture right way
    /// up (GL keeps its rows bottom first, so the top of the picture is at v = 1).
    /// </summary>
    internal static void DrawFull(uint texture, int width, int height)
    {
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.TexCoord2f(0f, 1f);
        Rlgl.Vertex2f(0f, 0f);
        Rlgl.TexCoord2f(0f, 0f);
        Rlgl.Vertex2f(0f, height);
        Rlgl.TexCoord2f(1f, 0f);
        Rlgl.Vertex2f(width, height);
        Rlgl.TexCoord2f(1f, 1f);
        Rlgl.Vertex2f(width, 0f);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.EnableBackfaceCulling();
    }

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
        _programs.Dispose();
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
        // Raylib makes its targets' textures nearest-sampled; a target read back scaled (a copy, a blur) follows its own setting.
        Raylib.SetTextureFilter(gpu.Texture, target.filterMode == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(gpu.Texture, TextureWrap.Clamp);
        target.GpuTarget = gpu;
        _targets.Add(target);
        return gpu;
    }
}
