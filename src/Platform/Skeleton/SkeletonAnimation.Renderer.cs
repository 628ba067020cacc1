using Platform.Engine;
using Platform.Rendering;

namespace Platform.Skeleton;

// The skeleton as a renderer: its materials are its atlases' materials in atlas order, its own
// material is a private copy of the first put into the replacement map (or the replacement already
// there), and its property block is drawn over whatever material a slot uses.
public sealed partial class SkeletonAnimation : IRenderer
{
    [NonCopied]
    MaterialPropertyBlock? _block;

    /// <inheritdoc/>
    public int sharedMaterialCount
    {
        get
        {
            var data = skeletonData;
            if (data is null)
            {
                return 0;
            }
            int n = 0;
            for (int a = 0; a < data.Atlases.Count; a++)
            {
                n += data.Atlases[a].Materials.Count;
            }
            return n;
        }
    }

    /// <inheritdoc/>
    public Material? sharedMaterial => sharedMaterialCount > 0 ? GetSharedMaterial(0) : null;

    /// <inheritdoc/>
    public Material? material
    {
        get
        {
            var source = sharedMaterial;
            if (source is null)
            {
                return null;
            }
            if (CustomMaterialOverride.TryGetValue(source, out var own) && own.IsAlive)
            {
                return own;
            }
            own = new Material(source) { Name = source.Name + " (Instance)" };
            CustomMaterialOverride[source] = own;
            return own;
        }
    }

    /// <inheritdoc/>
    public Material GetSharedMaterial(int index)
    {
        var data = skeletonData ?? throw new ArgumentOutOfRangeException(nameof(index));
        for (int a = 0; a < data.Atlases.Count; a++)
        {
            var materials = data.Atlases[a].Materials;
            if (index < materials.Count)
            {
                return materials[index];
            }
            index -= materials.Count;
        }
        throw new ArgumentOutOfRangeException(nameof(index));
    }

    /// <inheritdoc/>
    public void SetPropertyBlock(MaterialPropertyBlock? block)
    {
        if (block is null)
        {
            _block = null;
            return;
        }
        _block ??= new MaterialPropertyBlock();
        _block.CopyFrom(block);
    }

    /// <inheritdoc/>
    public void GetPropertyBlock(MaterialPropertyBlock block)
    {
        ArgumentNullException.ThrowIfNull(block);
        block.CopyFrom(_block);
    }
}
