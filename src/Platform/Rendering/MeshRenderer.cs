using Platform.Engine;
using Platform.Scripting;

namespace Platform.Rendering;

/// <summary>
/// The render settings of a node whose geometry a component other than a widget makes (particle
/// emitters, skeletons): the order among items of the same render queue, and its materials.
/// Reading <see cref="material"/> or <see cref="materials"/> gives the renderer copies of its
/// own (made on the first read), so a change made through them reaches this renderer and no
/// other user of the shared material; <see cref="sharedMaterials"/> are the originals.
/// Main thread only.
/// </summary>
[ScriptVisible]
public sealed class MeshRenderer : Component
{
    Material[] _shared = [];
    Material[]? _own;

    /// <summary>Order among draw items of one render queue; higher draws later.</summary>
    public int sortingOrder { get; set; }

    /// <summary>The materials as assigned; setting them drops the renderer's own copies.</summary>
    public Material[] sharedMaterials
    {
        get => (Material[])_shared.Clone();
        set
        {
            _shared = value is null ? [] : (Material[])value.Clone();
            _own = null;
        }
    }

    public Material? sharedMaterial
    {
        get => _shared.Length == 0 ? null : _shared[0];
        set => sharedMaterials = value is null ? [] : [value];
    }

    /// <summary>The renderer's own copies of its materials, made on first use.</summary>
    public Material[] materials
    {
        get => (Material[])Own().Clone();
        set => sharedMaterials = value;
    }

    /// <summary>The renderer's own copy of its first material, or null when it has none.</summary>
    public Material? material
    {
        get
        {
            var own = Own();
            return own.Length == 0 ? null : own[0];
        }
        set => sharedMaterial = value;
    }

    Material[] Own()
    {
        if (_own is null)
        {
            _own = new Material[_shared.Length];
            for (int i = 0; i < _shared.Length; i++)
            {
                _own[i] = new Material(_shared[i]);
            }
        }
        return _own;
    }
}
