using Platform.Engine;
using Platform.Rendering;
using Platform.Widgets;

namespace Platform.Tests.Skeleton;

/// <summary>
/// A headless engine over a temporary content folder whose built-in resources the test writes:
/// atlases as PNG and sprite table, skeleton files. Puts the previous folders back when disposed.
/// </summary>
internal sealed class SkeletonContent : IDisposable
{
    readonly string _previousData = Folders.PersistentData;
    readonly string _previousCache = Folders.Cache;
    readonly string _previousContent = Folders.Content;

    public SkeletonContent()
    {
        Root = Directory.CreateTempSubdirectory("skeleton-content-").FullName;
        Folders.Configure(Path.Combine(Root, "data"), Path.Combine(Root, "cache"), Path.Combine(Root, "content"));
        WidgetResources.Register();
        Platform.Skeleton.SkeletonData.RegisterLoader();
        EngineLog.Enabled = true;
        Host = EngineHost.CreateHeadless();
        Log = EngineLog.Capture();
    }

    public string Root { get; }

    public EngineHost Host { get; }

    public LogCapture Log { get; }

    /// <summary>
    /// An atlas of square sprites in one row, each of its own colour: sprite i at x = i × size.
    /// Written under Resources at <paramref name="path"/> (without extension).
    /// </summary>
    public void WriteAtlas(string path, int size, params (string Name, ColorRgba Color)[] sprites)
    {
        var full = Path.Combine(Resources.Root, path);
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
        var full = Path.Combine(Resources.Root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    public void Dispose()
    {
        Log.Dispose();
        Folders.Configure(_previousData, _previousCache, _previousContent);
        Directory.Delete(Root, recursive: true);
    }
}
