using Platform.Engine;
using Platform.Rendering;
using Platform.Scripting;

namespace Platform.Widgets;

/// <summary>
/// One texture holding many sprites, with the table of their rectangles. Sprites of one atlas share
/// its material, so a panel draws neighbouring sprites of the same atlas in one draw call.
/// Loaded from a PNG and a JSON sprite table (docs/view-templates.md).
/// </summary>
[ScriptVisible]
public sealed class Atlas : EngineObject
{
    readonly Dictionary<string, SpriteData> _sprites = new(StringComparer.Ordinal);
    readonly List<SpriteData> _list = new();

    public Atlas(string name, Texture texture) : base(name)
    {
        this.texture = texture;
        spriteMaterial = new Material(Shader.Default) { Name = name, mainTexture = texture };
    }

    public Texture texture { get; }

    /// <summary>The material with the atlas texture as "_MainTex".</summary>
    public Material spriteMaterial { get; }

    public int width => texture.Width;

    public int height => texture.Height;

    public IReadOnlyList<SpriteData> spriteList => _list;

    public void AddSprite(SpriteData sprite)
    {
        if (_sprites.TryGetValue(sprite.name, out var old))
        {
            _list.Remove(old);
        }
        _sprites[sprite.name] = sprite;
        _list.Add(sprite);
    }

    /// <summary>The sprite of that exact name, or null.</summary>
    public SpriteData? GetSprite(string name) => name is not null && _sprites.TryGetValue(name, out var s) ? s : null;

    internal override void DestroyNow() => MarkDestroyed();
}
