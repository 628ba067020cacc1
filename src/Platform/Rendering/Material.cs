using System.Numerics;
using Platform.Engine;
using Platform.Scripting;

namespace Platform.Rendering;

/// <summary>
/// A shader with its values: render queue, main texture, colour and named floats, vectors and
/// textures. The default program reads the main texture and colour alone; a shader with a program
/// of its own (<see cref="Shader.FragmentSource"/>) reads the named floats, vectors, matrices,
/// textures and keywords as its uniforms. The rest are kept for content that reads them back and for
/// the desktop's stand-ins of content programs (clip rectangles cut by the draws themselves).
/// </summary>
[ScriptVisible]
public sealed class Material : EngineObject
{
    public const string MainTexName = "_MainTex";

    readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    readonly Dictionary<string, Vector4> _vectors = new(StringComparer.Ordinal);
    readonly Dictionary<string, Texture?> _textures = new(StringComparer.Ordinal);
    readonly Dictionary<string, RenderTexture?> _renderTextures = new(StringComparer.Ordinal);
    readonly Dictionary<string, Matrix4x4> _matrices = new(StringComparer.Ordinal);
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
        foreach (var kv in source._matrices)
        {
            _matrices[kv.Key] = kv.Value;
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

    /// <summary>The float of that name, when one was set.</summary>
    public bool TryGetFloat(string name, out float value) => _floats.TryGetValue(name, out value);

    /// <summary>The vector of that name, when one was set.</summary>
    public bool TryGetVector(string name, out Vector4 value) => _vectors.TryGetValue(name, out value);

    /// <summary>
    /// Sets a 4 × 4 matrix. Matrices are held as System.Numerics keeps them: row vectors, so a point
    /// p maps to p × M, the transpose of the column-vector layout content shaders are written in
    /// (a translation sits in row 4 here and in column 4 there).
    /// </summary>
    public void SetMatrix(string name, Matrix4x4 value) => _matrices[name] = value;

    public Matrix4x4 GetMatrix(string name) => _matrices.TryGetValue(name, out var m) ? m : Matrix4x4.Identity;

    public void SetTexture(string name, Texture? value) => _textures[name] = value;

    public Texture? GetTexture(string name) => _textures.TryGetValue(name, out var t) && !IsNone(t) ? t : null;

    /// <summary>Binds a render texture (what a camera draws into) to a texture property.</summary>
    [ScriptHidden]
    public void SetTexture(string name, RenderTexture? value) => _renderTextures[name] = value;

    /// <summary>The render texture bound to the property, or null.</summary>
    public RenderTexture? GetRenderTexture(string name) => _renderTextures.TryGetValue(name, out var t) && !IsNone(t) ? t : null;

    public bool HasProperty(string name) => _floats.ContainsKey(name) || _vectors.ContainsKey(name) || _matrices.ContainsKey(name) || _textures.ContainsKey(name) || _renderTextures.ContainsKey(name);

    public void EnableKeyword(string keyword) => _keywords.Add(keyword);

    public void DisableKeyword(string keyword) => _keywords.Remove(keyword);

    public bool IsKeywordEnabled(string keyword) => _keywords.Contains(keyword);

    // What a program's uniforms are set from (the graphics backend walks them without allocating).
    internal Dictionary<string, float> Floats => _floats;

    internal Dictionary<string, Vector4> Vectors => _vectors;

    internal Dictionary<string, Matrix4x4> Matrices => _matrices;

    internal Dictionary<string, Texture?> Textures => _textures;

    internal HashSet<string> Keywords => _keywords;

    internal override void DestroyNow() => MarkDestroyed();
}
