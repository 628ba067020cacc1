using System.Numerics;
using Platform.Engine;
using Platform.Scripting;

namespace Platform.Rendering;

/// <summary>
/// A shader with its values: render queue, main texture, colour and named floats, vectors and
/// textures. Named values other than the main texture and colour are kept for content that reads
/// them back; the desktop program does not use them.
/// </summary>
[ScriptVisible]
public sealed class Material : EngineObject
{
    public const string MainTexName = "_MainTex";

    readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    readonly Dictionary<string, Vector4> _vectors = new(StringComparer.Ordinal);
    readonly Dictionary<string, Texture?> _textures = new(StringComparer.Ordinal);
    readonly Dictionary<string, RenderTexture?> _renderTextures = new(StringComparer.Ordinal);
    readonly HashSet<string> _keywords = new(StringComparer.Ordinal);
    int _renderQueue = -1;

    public Material(Shader shader) : base(shader.Name)
    {
        this.shader = shader;
    }

    public Material(Material source) : base(source.Name)
    {
        shader = source.shader;
        _renderQueue = source._renderQueue;
        color = source.color;
        foreach (var kv in source._floats)
        {
            _floats[kv.Key] = kv.Value;
        }
        foreach (var kv in source._vectors)
        {
            _vectors[kv.Key] = kv.Value;
        }
        foreach (var kv in source._textures)
        {
            _textures[kv.Key] = kv.Value;
        }
        foreach (var kv in source._renderTextures)
        {
            _renderTextures[kv.Key] = kv.Value;
        }
        foreach (var k in source._keywords)
        {
            _keywords.Add(k);
        }
    }

    public Shader shader { get; set; }

    /// <summary>The material's queue: its own when set, else its shader's.</summary>
    public int renderQueue
    {
        get => _renderQueue >= 0 ? _renderQueue : shader.RenderQueue;
        set => _renderQueue = value;
    }

    public Texture? mainTexture
    {
        get => GetTexture(MainTexName);
        set => SetTexture(MainTexName, value);
    }

    public ColorF color { get; set; } = ColorF.White;

    public void SetFloat(string name, float value) => _floats[name] = value;

    public float GetFloat(string name) => _floats.TryGetValue(name, out var v) ? v : 0f;

    public void SetVector(string name, Vector4 value) => _vectors[name] = value;

    public Vector4 GetVector(string name) => _vectors.TryGetValue(name, out var v) ? v : Vector4.Zero;

    public void SetTexture(string name, Texture? value) => _textures[name] = value;

    public Texture? GetTexture(string name) => _textures.TryGetValue(name, out var t) && !IsNone(t) ? t : null;

    /// <summary>Binds a render texture (what a camera draws into) to a texture property.</summary>
    [ScriptHidden]
    public void SetTexture(string name, RenderTexture? value) => _renderTextures[name] = value;

    /// <summary>The render texture bound to the property, or null.</summary>
    public RenderTexture? GetRenderTexture(string name) => _renderTextures.TryGetValue(name, out var t) && !IsNone(t) ? t : null;

    public bool HasProperty(string name) => _floats.ContainsKey(name) || _vectors.ContainsKey(name) || _textures.ContainsKey(name) || _renderTextures.ContainsKey(name);

    public void EnableKeyword(string keyword) => _keywords.Add(keyword);

    public void DisableKeyword(string keyword) => _keywords.Remove(keyword);

    public bool IsKeywordEnabled(string keyword) => _keywords.Contains(keyword);

    internal override void DestroyNow() => MarkDestroyed();
}
