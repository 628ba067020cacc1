using System.Numerics;
using Platform.Scripting;

namespace Platform.Rendering;

/// <summary>
/// Values a renderer draws with on top of its materials' own, without touching the materials
/// (which others may share): floats and vectors by name. A renderer keeps a copy of the block it was
/// given; changing the block afterwards reaches the renderer at the next
/// <see cref="IRenderer.SetPropertyBlock"/>. Main thread only.
/// </summary>
[ScriptVisible]
public sealed class MaterialPropertyBlock
{
    readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    readonly Dictionary<string, Vector4> _vectors = new(StringComparer.Ordinal);

    public bool isEmpty => _floats.Count == 0 && _vectors.Count == 0;

    public void SetFloat(string name, float value) => _floats[name] = value;

    public float GetFloat(string name) => _floats.TryGetValue(name, out var v) ? v : 0f;

    public void SetVector(string name, Vector4 value) => _vectors[name] = value;

    public Vector4 GetVector(string name) => _vectors.TryGetValue(name, out var v) ? v : Vector4.Zero;

    public bool TryGetFloat(string name, out float value) => _floats.TryGetValue(name, out value);

    public bool TryGetVector(string name, out Vector4 value) => _vectors.TryGetValue(name, out value);

    public void Clear()
    {
        _floats.Clear();
        _vectors.Clear();
    }

    /// <summary>Makes this block hold exactly what the other holds (a renderer's copy of the block it was given).</summary>
    public void CopyFrom(MaterialPropertyBlock? other)
    {
        Clear();
        if (other is null)
        {
            return;
        }
        foreach (var kv in other._floats)
        {
            _floats[kv.Key] = kv.Value;
        }
        foreach (var kv in other._vectors)
        {
            _vectors[kv.Key] = kv.Value;
        }
    }
}
