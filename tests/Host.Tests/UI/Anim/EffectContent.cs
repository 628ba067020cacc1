using Platform.Engine;
using Platform.Rendering;
using Platform.Widgets;

namespace Host.Tests.UI.Anim;

/// <summary>
/// A headless UI (<see cref="UIFixture"/>) over a temporary content folder that holds the sample's
/// UI root and whatever atlases, configs and skeletons a test writes into its built-in resources.
/// </summary>
public sealed class EffectContent : IDisposable
{
    readonly string _content = Path.Combine(Path.GetTempPath(), "effect-content-" + Guid.NewGuid().ToString("N"));

    public EffectContent()
    {
        var sampleRoot = Path.Combine(AppContext.BaseDirectory, "content", "Resources", "UI", "UIRoot.json");
        var resources = Path.Combine(_content, Resources.FolderName);
        Directory.CreateDirectory(Path.Combine(resources, "UI"));
        File.Copy(sampleRoot, Path.Combine(resources, "UI", "UIRoot.json"));
        Fixture = new UIFixture(_content);
    }

    public UIFixture Fixture { get; }

    public EngineHost Host => Fixture.Host;

    public LogCapture Log => Fixture.Log;

    /// <summary>An atlas of square sprites in one row, each a colour of its own; sprite i at x = i × size.</summary>
    public void WriteAtlas(string path, int size, params (string Name, ColorRgba Color)[] sprites)
    {
        var full = Path.Combine(_content, Resources.FolderName, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var image = Texture.CreateBlank(Path.GetFileName(path), size * sprites.Length, size);
        var table = new List<string>();
        for (int i = 0; i < sprites.Length; i++)
        {
            for (int y = 0; y < size; y++)
            {
                for (int x = 0; x < size; x++)
                {
                    image.SetPixel(i * size + x, y, sprites[i].Color);
                }
            }
            table.Add($$"""{ "name": "{{sprites[i].Name}}", "x": {{i * size}}, "y": 0, "w": {{size}}, "h": {{size}} }""");
        }
        File.WriteAllBytes(full + ".png", PngEncoder.Encode(image));
        File.WriteAllText(full + AtlasLoader.Extension, $$"""{ "texture": "{{Path.GetFileName(path)}}.png", "sprites": [ {{string.Join(", ", table)}} ] }""");
    }

    public void WriteResource(string relativePath, string text)
    {
        var full = Path.Combine(_content, Resources.FolderName, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    public void Dispose()
    {
        Fixture.Dispose();
        Directory.Delete(_content, recursive: true);
    }
}
