using System.Numerics;
using Platform.Engine;
using Platform.Rendering;

namespace Integration.Tests.Window;

/// <summary>The draw list drawn into a real window both ways the backend can submit it (under xvfb-run in ./test).</summary>
[Trait("Category", "Window")]
public sealed class DrawBackendTests : IDisposable
{
    const int Width = 320;
    const int Height = 240;

    readonly RaylibWindow _window = RaylibWindow.Open("tessera draw test", Width, Height, 60);
    readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("tessera-draw-");
    readonly EngineHost _host = EngineHost.CreateHeadless();
    readonly Camera _camera;
    readonly Texture _checker;

    public DrawBackendTests()
    {
        _camera = new Node("Camera").AddComponent<Camera>();
        var pixels = new byte[4 * 4 * 4];
        for (int i = 0; i < 16; i++)
        {
            bool dark = ((i % 4) + (i / 4)) % 2 == 0;
            pixels[i * 4] = dark ? (byte)40 : (byte)230;
            pixels[i * 4 + 1] = dark ? (byte)60 : (byte)200;
            pixels[i * 4 + 2] = dark ? (byte)160 : (byte)90;
            pixels[i * 4 + 3] = 255;
        }
        _checker = new Texture("checker", 4, 4, pixels);
    }

    public void Dispose()
    {
        _host.Shutdown();
        _window.Dispose();
        _folder.Delete(recursive: true);
    }

    public static TheoryData<string> Scenes() => ["mixed", "many"];

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Batched_and_per_quad_submission_draw_the_same_pixels(string scene)
    {
        var list = new DrawList();
        Fill(list, scene, ColorRgba.White);

        using var quads = new RaylibDrawBackend(DrawSubmission.PerQuad);
        using var batched = new RaylibDrawBackend();
        var perQuad = Draw(quads, list, "per-quad.png");
        var once = Draw(batched, list, "batched.png");
        var again = Draw(batched, list, "batched-again.png");

        Assert.Equal(DrawSubmission.Batched, batched.Submission);
        Assert.Equal(0, Differences(perQuad, once));
        Assert.Equal(0, Differences(once, again));
        Assert.True(Screenshot.CountUnlike(once, Screenshot.CommonestColour(once)) > 5000, "next to nothing was drawn");
    }

    [Fact]
    public void A_batched_list_whose_vertices_change_draws_the_new_ones()
    {
        using var batched = new RaylibDrawBackend();
        using var quads = new RaylibDrawBackend(DrawSubmission.PerQuad);
        var list = new DrawList();
        Fill(list, "mixed", ColorRgba.White);
        Draw(batched, list, "first.png");

        // Step: the same list with every colour changed, then with vertices added.
        Fill(list, "mixed", new ColorRgba(255, 0, 0));
        var recoloured = Draw(batched, list, "recoloured.png");
        var perQuad = Draw(quads, list, "recoloured-per-quad.png");
        Fill(list, "many", ColorRgba.White);
        var grown = Draw(batched, list, "grown.png");
        var grownPerQuad = Draw(quads, list, "grown-per-quad.png");

        Assert.Equal(0, Differences(perQuad, recoloured));
        Assert.Equal(0, Differences(grownPerQuad, grown));
    }

    // "mixed": a pass that clears, with textured and plain quads and a clipped run, then a pass
    // drawn over it; "many": 30,000 small quads, past what one 16-bit index can reach.
    void Fill(DrawList list, string scene, ColorRgba tint)
    {
        list.Reset(Width, Height);
        _camera.clearFlags = scene == "many" ? CameraClearFlags.Depth : CameraClearFlags.SolidColor;
        _camera.backgroundColor = new ColorF(0.1f, 0.12f, 0.2f, 1f);
        list.BeginPass(_camera);
        if (scene == "many")
        {
            int first = list.VertexCount;
            for (int q = 0; q < 30000; q++)
            {
                float x = q % 300;
                float y = q / 300 * 2;
                var colour = new ColorRgba((byte)(q * 7), (byte)(q * 13), (byte)(q * 3 + tint.G));
                Quad(list, x, y, 1, 2, colour);
            }
            list.AddItem(Platform.Widgets.Panel.DefaultMaterial, null, 3000, 0, first, list.VertexCount - first, null, null);
            list.EndPass();
            return;
        }
        int textured = list.VertexCount;
        Quad(list, 10, 10, 120, 90, tint);
        Quad(list, 140, 20, 40, 160, new ColorRgba(tint.R, tint.G, tint.B, 128));
        list.AddItem(Platform.Widgets.Panel.DefaultMaterial, _checker, 3000, 0, textured, 8, null, null);
        int plain = list.VertexCount;
        Quad(list, 60, 60, 200, 40, new ColorRgba(20, 200, 120, 200));
        list.AddItem(Platform.Widgets.Panel.DefaultMaterial, null, 3001, 0, plain, 4, null, null);
        int clipped = list.VertexCount;
        Quad(list, 0, 120, 320, 100, tint);
        list.AddItem(Platform.Widgets.Panel.DefaultMaterial, _checker, 3002, 0, clipped, 4, new ScreenRect(200.5f, 130.2f, 90.6f, 60.3f), null);
        list.EndPass();
        _camera.clearFlags = CameraClearFlags.Depth;
        list.BeginPass(_camera);
        int over = list.VertexCount;
        Quad(list, 250, 10, 60, 60, new ColorRgba(250, 220, 40));
        list.AddItem(Platform.Widgets.Panel.DefaultMaterial, null, 3000, 0, over, 4, null, null);
        list.EndPass();
    }

    static void Quad(DrawList list, float x, float y, float w, float h, ColorRgba colour)
    {
        // Bottom-left, top-left, top-right, bottom-right on screen (y down), as panels submit them.
        list.AddVertex(new Vector2(x, y + h), new Vector2(0, 1), colour);
        list.AddVertex(new Vector2(x, y), new Vector2(0, 0), colour);
        list.AddVertex(new Vector2(x + w, y), new Vector2(1, 0), colour);
        list.AddVertex(new Vector2(x + w, y + h), new Vector2(1, 1), colour);
    }

    PngImage Draw(RaylibDrawBackend backend, DrawList list, string name)
    {
        string path = Path.Combine(_folder.FullName, name);
        _window.BeginFrame();
        _window.Clear(new ColorRgba(30, 30, 30));
        backend.Execute(list);
        Assert.True(_window.CaptureScreenshot(path));
        _window.EndFrame();
        return PngImage.Read(path);
    }

    static int Differences(PngImage a, PngImage b)
    {
        int count = 0;
        for (int y = 0; y < a.Height; y++)
        {
            for (int x = 0; x < a.Width; x++)
            {
                count += a.Pixel(x, y) != b.Pixel(x, y) ? 1 : 0;
            }
        }
        return count;
    }
}
