namespace Platform.Rendering;

/// <summary>The graphics of a run without a window: nothing is drawn, so every pixel read is opaque black.</summary>
public sealed class HeadlessGraphics : IGraphicsBackend
{
    public void Render(Camera camera, RenderTexture target)
    {
    }

    public byte[] ReadPixels(RenderTexture? source, int x, int y, int width, int height)
    {
        var pixels = new byte[width * height * 4];
        for (int i = 3; i < pixels.Length; i += 4)
        {
            pixels[i] = 255;
        }
        return pixels;
    }

    public void Release(RenderTexture target)
    {
    }
}
