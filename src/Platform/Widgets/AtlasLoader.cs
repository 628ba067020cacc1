using System.Text.Json;
using Platform.Engine;
using Platform.Rendering;

namespace Platform.Widgets;

/// <summary>
/// Atlases as a PNG and a JSON sprite table beside it ("Name.atlas.json"):
/// <c>{"texture": "Name.png", "sprites": [{"name", "x", "y", "w", "h", "border": [left, bottom, right, top]}]}</c>,
/// rectangles in pixels with y from the top of the image.
/// </summary>
public static class AtlasLoader
{
    public const string Extension = ".atlas.json";

    static readonly Dictionary<string, Atlas> s_cache = new(StringComparer.Ordinal);

    public static Atlas? LoadFile(string fullPathWithoutExtension)
    {
        var file = fullPathWithoutExtension + Extension;
        if (!File.Exists(file))
        {
            return null;
        }
        if (s_cache.TryGetValue(file, out var cached) && cached.IsAlive)
        {
            return cached;
        }
        using var doc = JsonDocument.Parse(File.ReadAllText(file));
        var root = doc.RootElement;
        string textureFile = root.TryGetProperty("texture", out var t) ? t.GetString() ?? string.Empty : Path.GetFileName(fullPathWithoutExtension) + ".png";
        var texturePath = Path.Combine(Path.GetDirectoryName(file)!, textureFile);
        var texture = Texture.LoadFromFile(texturePath) ?? throw new InvalidDataException($"Atlas {file}: {textureFile} could not be read.");
        var atlas = new Atlas(Path.GetFileName(fullPathWithoutExtension), texture);
        if (root.TryGetProperty("sprites", out var sprites))
        {
            foreach (var s in sprites.EnumerateArray())
            {
                var data = new SpriteData
                {
                    name = s.GetProperty("name").GetString() ?? string.Empty,
                    x = s.GetProperty("x").GetInt32(),
                    y = s.GetProperty("y").GetInt32(),
                    width = s.GetProperty("w").GetInt32(),
                    height = s.GetProperty("h").GetInt32(),
                };
                if (s.TryGetProperty("border", out var b))
                {
                    data.borderLeft = b[0].GetInt32();
                    data.borderBottom = b[1].GetInt32();
                    data.borderRight = b[2].GetInt32();
                    data.borderTop = b[3].GetInt32();
                }
                atlas.AddSprite(data);
            }
        }
        s_cache[file] = atlas;
        return atlas;
    }
}
