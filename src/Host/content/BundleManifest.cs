using System.Text.Json;

namespace Host.Content;

/// <summary>
/// The manifest of a bundle build: each bundle's direct dependencies, as the asset
/// "AssetBundleManifest" of the bundle "AssetBundle" holds them:
/// <c>{"bundles": {"ui": ["common"], "common": []}}</c>. It answers the full dependency list of a
/// bundle, deepest first, so a caller that opens them in order has each one's own dependencies
/// open before it.
/// </summary>
public sealed class BundleManifest
{
    readonly Dictionary<string, string[]> _direct;

    BundleManifest(string name, Dictionary<string, string[]> direct)
    {
        Name = name;
        _direct = direct;
    }

    public string Name { get; }

    public IEnumerable<string> GetAllAssetBundles() => _direct.Keys;

    /// <summary>The bundle's own dependencies, as listed; empty for a bundle the manifest does not know.</summary>
    public string[] GetDirectDependencies(string assetBundleName) =>
        _direct.TryGetValue(assetBundleName, out var deps) ? (string[])deps.Clone() : [];

    /// <summary>
    /// Every bundle the bundle needs, directly or through others: each dependency after its own
    /// dependencies, once, without the bundle itself. A cycle in the manifest is cut where it closes.
    /// </summary>
    public string[] GetAllDependencies(string assetBundleName)
    {
        var order = new List<string>();
        var seen = new HashSet<string>(StringComparer.Ordinal) { assetBundleName };
        Collect(assetBundleName, order, seen);
        return order.ToArray();
    }

    /// <summary>Reads a manifest's text.</summary>
    /// <exception cref="FormatException">The text is not a manifest of this shape.</exception>
    public static BundleManifest Parse(string name, string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        var direct = new Dictionary<string, string[]>(StringComparer.Ordinal);
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("bundles", out var bundles) || bundles.ValueKind != JsonValueKind.Object)
            {
                throw new FormatException("The bundle manifest has no \"bundles\" object.");
            }
            foreach (var entry in bundles.EnumerateObject())
            {
                var deps = new List<string>();
                foreach (var d in entry.Value.EnumerateArray())
                {
                    deps.Add(d.GetString() ?? string.Empty);
                }
                direct[entry.Name] = deps.ToArray();
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            throw new FormatException("The bundle manifest is not readable: " + e.Message, e);
        }
        return new BundleManifest(name, direct);
    }

    void Collect(string bundle, List<string> order, HashSet<string> seen)
    {
        if (!_direct.TryGetValue(bundle, out var deps))
        {
            return;
        }
        for (int i = 0; i < deps.Length; i++)
        {
            if (seen.Add(deps[i]))
            {
                Collect(deps[i], order, seen);
                order.Add(deps[i]);
            }
        }
    }
}
