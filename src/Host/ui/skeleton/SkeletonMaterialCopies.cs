using Platform.Engine;
using Platform.Rendering;
using Platform.Skeleton;

namespace Host.UI;

/// <summary>
/// Private copies of a skeleton's atlas materials, as the skeleton components keep them: one per
/// material of every atlas, in atlas order, each named "[temp]" and its source's name, never
/// saved, not editable and never swept away. Kept in a list, so "the first copy" is the copy of
/// the first atlas's first material.
/// </summary>
internal static class SkeletonMaterialCopies
{
    public const string NamePrefix = "[temp]";

    /// <summary>Copies released at a rebuild are destroyed: nothing refers to them any more.</summary>
    public static void Rebuild(List<KeyValuePair<Material, Material>> copies, SkeletonAnimation? renderer)
    {
        for (int i = 0; i < copies.Count; i++)
        {
            var stale = copies[i].Value;
            if (renderer is not null && renderer.CustomMaterialOverride.TryGetValue(copies[i].Key, out var used) && ReferenceEquals(used, stale))
            {
                renderer.CustomMaterialOverride.Remove(copies[i].Key);
            }
            EngineObject.DestroyImmediate(stale);
        }
        copies.Clear();
        var data = renderer?.skeletonData;
        if (data is null)
        {
            return;
        }
        for (int a = 0; a < data.Atlases.Count; a++)
        {
            var materials = data.Atlases[a].Materials;
            for (int m = 0; m < materials.Count; m++)
            {
                var source = materials[m];
                var copy = new Material(source)
                {
                    Name = NamePrefix + source.Name,
                    hideFlags = HideFlags.DontSave | HideFlags.NotEditable,
                };
                copies.Add(new KeyValuePair<Material, Material>(source, copy));
            }
        }
    }

    /// <summary>Puts every copy into the renderer's replacement map.</summary>
    public static void Install(List<KeyValuePair<Material, Material>> copies, SkeletonAnimation renderer)
    {
        for (int i = 0; i < copies.Count; i++)
        {
            renderer.CustomMaterialOverride[copies[i].Key] = copies[i].Value;
        }
    }
}
