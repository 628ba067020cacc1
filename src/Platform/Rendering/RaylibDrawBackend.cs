using System.Numerics;
using Raylib_cs;

namespace Platform.Rendering;

/// <summary>
/// Draws a <see cref="DrawList"/> into the open <see cref="RaylibWindow"/> through rlgl: quads with
/// their texture, vertex colours and alpha blending, a scissor per clipped item. Batched (the
/// default), the list's vertices live in GPU buffers, sent again only when they change, and each
/// draw item is one draw call; per quad, each quad goes through raylib's own batch.
/// Textures are uploaded on first use and again when their <see cref="Texture.Version"/> moves.
/// Main thread only, inside the window's frame.
/// </summary>
public sealed partial class RaylibDrawBackend : IDisposable
{
    readonly Dictionary<Texture, GpuTexture> _gpu = new(ReferenceEqualityComparer.Instance);
    readonly List<Texture> _dead = new();
    DrawSubmission _submission;
    int _frames;

    public RaylibDrawBackend(DrawSubmission submission = DrawSubmission.Batched)
    {
        _submission = submission;
    }

    /// <summary>The way this backend submits; a batched one whose shader cannot be built falls back to per quad.</summary>
    public DrawSubmission Submission => _submission;

    /// <summary>The 3D scene's drawing, when there is one: render-texture cameras first, then each screen pass's own.</summary>
    public IScenePass? ScenePass { get; set; }

    public void Execute(DrawList list)
    {
        if (_submission == DrawSubmission.Batched && !PrepareBatch())
        {
            _submission = DrawSubmission.PerQuad;
        }
        if (_submission == DrawSubmission.Batched)
        {
            ExecuteBatched(list);
        }
        else
        {
            ExecutePerQuad(list);
        }
        if (++_frames % 120 == 0)
        {
            ReleaseDestroyed();
        }
    }

    void ExecutePerQuad(DrawList list)
    {
        var items = list.Items;
        var passes = list.Passes;
        var positions = list.Positions;
        var uvs = list.Uvs;
        var colors = list.Colors;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        var scene = ScenePass;
        scene?.DrawTargets();
        bool scissor = false;
        ScreenRect current = default;
        for (int p = 0; p < passes.Length; p++)
        {
            var pass = passes[p];
            if (pass.ClearFlags == CameraClearFlags.SolidColor)
            {
                // A camera clears the whole screen after what was batched before it is drawn.
                if (scissor)
                {
                    Raylib.EndScissorMode();
                    scissor = false;
                }
                Rlgl.DrawRenderBatchActive();
                var bg = pass.Background.ToRgba();
                Raylib.ClearBackground(new Color(bg.R, bg.G, bg.B, bg.A));
            }
            if (scene is not null)
            {
                if (scissor)
                {
                    Raylib.EndScissorMode();
                    scissor = false;
                }
                scene.DrawCamera(pass.Camera);
            }
            int end = pass.FirstItem + pass.ItemCount;
            for (int i = pass.FirstItem; i < end; i++)
            {
                ref readonly var item = ref items[i];
                if (item.Clipped != scissor || (item.Clipped && item.Clip != current))
                {
                    if (scissor)
                    {
                        Raylib.EndScissorMode();
                    }
                    scissor = item.Clipped;
                    current = item.Clip;
                    if (scissor)
                    {
                        Raylib.BeginScissorMode((int)MathF.Floor(current.X), (int)MathF.Floor(current.Y), (int)MathF.Ceiling(current.Width), (int)MathF.Ceiling(current.Height));
                    }
                }
                uint texture = TextureId(item.Texture);
                Rlgl.SetTexture(texture);
                int last = item.FirstVertex + item.VertexCount - 3;
                for (int v = item.FirstVertex; v < last; v += 4)
                {
                    Rlgl.CheckRenderBatchLimit(4);
                    Rlgl.Begin(DrawMode.Quads);
                    Vertex(positions[v], uvs[v], colors[v]);
                    Vertex(positions[v + 1], uvs[v + 1], colors[v + 1]);
                    Vertex(positions[v + 2], uvs[v + 2], colors[v + 2]);
                    Vertex(positions[v + 3], uvs[v + 3], colors[v + 3]);
                    Rlgl.End();
                }
                Rlgl.SetTexture(0);
            }
        }
        if (scissor)
        {
            Raylib.EndScissorMode();
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    static void Vertex(Vector2 position, Vector2 uv, ColorRgba color)
    {
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex2f(position.X, position.Y);
    }

    unsafe uint TextureId(Texture? texture)
    {
        if (texture is null || !texture.IsAlive || texture.Pixels is null || texture.Width == 0 || texture.Height == 0)
        {
            return Rlgl.GetTextureIdDefault();
        }
        if (_gpu.TryGetValue(texture, out var gpu) && gpu.Version == texture.Version)
        {
            return gpu.Texture.Id;
        }
        fixed (byte* pixels = texture.Pixels)
        {
            if (gpu.Texture.Id != 0 && gpu.Texture.Width == texture.Width && gpu.Texture.Height == texture.Height)
            {
                Raylib.UpdateTexture(gpu.Texture, pixels);
            }
            else
            {
                if (gpu.Texture.Id != 0)
                {
                    Raylib.UnloadTexture(gpu.Texture);
                }
                var image = new Image
                {
                    Data = pixels,
                    Width = texture.Width,
                    Height = texture.Height,
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
                gpu.Texture = Raylib.LoadTextureFromImage(image);
            }
        }
        Raylib.SetTextureFilter(gpu.Texture, texture.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        Raylib.SetTextureWrap(gpu.Texture, TextureWrap.Clamp);
        gpu.Version = texture.Version;
        _gpu[texture] = gpu;
        return gpu.Texture.Id;
    }

    void ReleaseDestroyed()
    {
        foreach (var kv in _gpu)
        {
            if (!kv.Key.IsAlive)
            {
                _dead.Add(kv.Key);
            }
        }
        for (int i = 0; i < _dead.Count; i++)
        {
            Raylib.UnloadTexture(_gpu[_dead[i]].Texture);
            _gpu.Remove(_dead[i]);
        }
        _dead.Clear();
    }

    public void Dispose()
    {
        foreach (var kv in _gpu)
        {
            Raylib.UnloadTexture(kv.Value.Texture);
        }
        _gpu.Clear();
        ReleaseBatch();
    }

    struct GpuTexture
    {
        public Texture2D Texture;
        public int Version;
    }
}
