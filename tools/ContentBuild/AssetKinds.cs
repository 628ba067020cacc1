using Platform.Content;

namespace ContentBuild;

/// <summary>Decides an asset's kind from the end of its file name; the longest matching suffix wins.</summary>
public sealed class AssetKinds
{
    static readonly (string Suffix, BundleEntryKind Kind)[] s_defaults =
    [
        (".lua", BundleEntryKind.Script),
        (".txt", BundleEntryKind.TextAsset),
        (".json", BundleEntryKind.TextAsset),
        (".bytes", BundleEntryKind.TextAsset),
        (".csv", BundleEntryKind.TextAsset),
        (".xml", BundleEntryKind.TextAsset),
        (".pb", BundleEntryKind.TextAsset),
        (".view", BundleEntryKind.ViewTemplate),
        (".view.json", BundleEntryKind.ViewTemplate),
        (".png", BundleEntryKind.Texture),
        (".jpg", BundleEntryKind.Texture),
        (".jpeg", BundleEntryKind.Texture),
        (".tga", BundleEntryKind.Texture),
        (".bmp", BundleEntryKind.Texture),
        (".wav", BundleEntryKind.Audio),
        (".ogg", BundleEntryKind.Audio),
        (".mp3", BundleEntryKind.Audio),
        (".flac", BundleEntryKind.Audio),
        (".anim", BundleEntryKind.AnimationClip),
        (".anim.json", BundleEntryKind.AnimationClip),
        (".asset", BundleEntryKind.ConfigAsset),
    ];

    readonly List<(string Suffix, BundleEntryKind Kind)> _table = new();

    public AssetKinds(IReadOnlyDictionary<string, string> overrides)
    {
        var table = new Dictionary<string, BundleEntryKind>(StringComparer.OrdinalIgnoreCase);
        foreach (var (suffix, kind) in s_defaults)
        {
            table[suffix] = kind;
        }
        foreach (var (suffix, name) in overrides)
        {
            if (string.IsNullOrEmpty(suffix) || !BundleFormat.TryParseKind(name, out var kind))
            {
                throw new ContentBuildException($"The kind '{name}' for '{suffix}' is not one of script, text, view, texture, audio, animation, config.");
            }
            table[suffix.StartsWith('.') ? suffix : "." + suffix] = kind;
        }
        foreach (var (suffix, kind) in table)
        {
            _table.Add((suffix, kind));
        }
        // Longest first, then by name, so that the choice never depends on the dictionary's order.
        _table.Sort(static (a, b) => a.Suffix.Length != b.Suffix.Length ? b.Suffix.Length - a.Suffix.Length : string.CompareOrdinal(a.Suffix, b.Suffix));
    }

    /// <summary>The kind of the asset at that path; an unknown suffix makes it a text asset (its bytes as they are).</summary>
    public BundleEntryKind KindOf(string path)
    {
        for (int i = 0; i < _table.Count; i++)
        {
            if (path.EndsWith(_table[i].Suffix, StringComparison.OrdinalIgnoreCase))
            {
                return _table[i].Kind;
            }
        }
        return BundleEntryKind.TextAsset;
    }
}
