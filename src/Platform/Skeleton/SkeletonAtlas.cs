using Platform.Rendering;
using Platform.Widgets;

namespace Platform.Skeleton;

/// <summary>
/// The images a skeleton draws from: one or more atlas pages (atlases in the widgets' format, a
/// PNG and its sprite table), each with the skeleton material that draws it. Every skeleton read
/// from the same file shares these materials, as skeletons sharing an atlas do.
/// </summary>
public sealed class SkeletonAtlas
{
    public SkeletonAtlas(string name, IReadOnlyList<Atlas> pages)
    {
        ArgumentNullException.ThrowIfNull(pages);
        Name = name ?? string.Empty;
        Pages = pages;
        var materials = new Material[pages.Count];
        for (int i = 0; i < pages.Count; i++)
        {
            materials[i] = new Material(Shader.Default) { Name = pages[i].Name, mainTexture = pages[i].texture };
        }
        Materials = materials;
    }

    public string Name { get; }

    public IReadOnlyList<Atlas> Pages { get; }

    /// <summary>One a page, in page order.</summary>
    public IReadOnlyList<Material> Materials { get; }
}
