using System.Text.Json;

namespace Norvale;

/// <summary>
/// The bundle table as shipped: <c>{"assetbundle": {"&lt;key&gt;": {"name", "isbase", "depend", "assets"}}}</c>.
/// Entries keep the order of the text, which decides which bundle wins an asset listed twice.
/// </summary>
public sealed class U4AssetbundleRoot
{
    public OrderedDictionary<string, U4AssetBundle> assetbundle = new(StringComparer.Ordinal);

    /// <summary>Reads the table's text. An entry without a name takes its key's.</summary>
    /// <exception cref="FormatException">The text is not a table of this shape.</exception>
    public static U4AssetbundleRoot Parse(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        var root = new U4AssetbundleRoot();
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw new FormatException("The bundle table is not a JSON object.");
            }
            if (!doc.RootElement.TryGetProperty("assetbundle", out var bundles) || bundles.ValueKind == JsonValueKind.Null)
            {
                return root;
            }
            foreach (var entry in bundles.EnumerateObject())
            {
                var value = entry.Value;
                string name = value.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : entry.Name;
                bool isbase = value.TryGetProperty("isbase", out var b) && b.GetBoolean();
                var bundle = new U4AssetBundle(name, isbase);
                if (value.TryGetProperty("depend", out var depend) && depend.ValueKind == JsonValueKind.Array)
                {
                    foreach (var d in depend.EnumerateArray())
                    {
                        bundle.AddDepend(d.GetString() ?? string.Empty);
                    }
                }
                if (value.TryGetProperty("assets", out var assets) && assets.ValueKind == JsonValueKind.Array)
                {
                    foreach (var a in assets.EnumerateArray())
                    {
                        bundle.AddAsset(a.GetString() ?? string.Empty);
                    }
                }
                // A key given twice in the text: the later entry stands, as a JSON reader would take it.
                root.assetbundle[entry.Name] = bundle;
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            throw new FormatException("The bundle table is not readable: " + e.Message, e);
        }
        return root;
    }
}
