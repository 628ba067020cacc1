using System.Text.Json;
using Platform.Content;

namespace ContentBuild;

public static partial class ContentBuilder
{
    /// <summary>
    /// Where the older loader looks for the package's bundles: the packaged folder's platform
    /// folder + "zip/ab/" (Tessera.Util.StreamingBundleDirectory on the device).
    /// </summary>
    public const string OlderLoaderFolder = "android/zip/ab/";

    /// <summary>The older loader's table bundle: its text asset "AssetBundles" says which bundle holds each asset.</summary>
    public const string BundleTableFile = "Info_Local.assetbundle";

    /// <summary>The older loader's manifest bundle: its asset "AssetBundleManifest" gives each bundle's dependencies.</summary>
    public const string BundleManifestFile = "AssetBundle";

    /// <summary>
    /// The bundle table the older loader reads: every shipped bundle, without its header, under
    /// its name in <see cref="OlderLoaderFolder"/>, listed with its assets in
    /// <see cref="BundleTableFile"/>, and its dependencies in <see cref="BundleManifestFile"/>. A
    /// bundle another shipped bundle depends on is a base bundle, which the loader keeps open. The
    /// table is written even with nothing shipped, so the loader finds an empty table rather than
    /// none.
    /// </summary>
    static void WriteBundleTable(List<BundleOutput> bundles, OutputTree package)
    {
        var shipped = new List<BundleOutput>();
        var dependedOn = new HashSet<string>(StringComparer.Ordinal);
        foreach (var bundle in bundles)
        {
            if (!bundle.Built.Shipped)
            {
                continue;
            }
            var name = bundle.Plan.Name;
            if (string.Equals(name, BundleTableFile, StringComparison.OrdinalIgnoreCase) || string.Equals(name, BundleManifestFile, StringComparison.OrdinalIgnoreCase))
            {
                throw new ContentBuildException($"The shipped bundle '{name}' would take the place of the older loader's own '{name}'; rename it.");
            }
            shipped.Add(bundle);
            foreach (var dep in bundle.Plan.Deps)
            {
                dependedOn.Add(dep);
            }
        }

        var table = Json(json =>
        {
            json.WriteStartObject();
            json.WriteStartObject("assetbundle");
            foreach (var bundle in shipped)
            {
                var name = bundle.Plan.Name;
                json.WriteStartObject(name);
                json.WriteString("name", name);
                json.WriteBoolean("isbase", dependedOn.Contains(name));
                WriteStrings(json, "depend", bundle.Plan.Deps);
                json.WriteStartArray("assets");
                foreach (var asset in bundle.Plan.Assets)
                {
                    json.WriteStringValue(asset.Path);
                }
                json.WriteEndArray();
                json.WriteEndObject();
            }
            json.WriteEndObject();
            json.WriteEndObject();
        });
        var manifest = Json(json =>
        {
            json.WriteStartObject();
            json.WriteStartObject("bundles");
            foreach (var bundle in shipped)
            {
                WriteStrings(json, bundle.Plan.Name, bundle.Plan.Deps);
            }
            json.WriteEndObject();
            json.WriteEndObject();
        });

        var tableBundle = new BundleArchiveWriter("Info_Local");
        tableBundle.Add("Assets/AssetBundles.txt", BundleEntryKind.TextAsset, table);
        package.Add(OlderLoaderFolder + BundleTableFile, tableBundle.ToArray());
        var manifestBundle = new BundleArchiveWriter(BundleManifestFile);
        manifestBundle.Add("AssetBundleManifest.json", BundleEntryKind.ConfigAsset, manifest);
        package.Add(OlderLoaderFolder + BundleManifestFile, manifestBundle.ToArray());
        foreach (var bundle in shipped)
        {
            package.Add(OlderLoaderFolder + bundle.Plan.Name, bundle.Bundle);
        }
    }

    static byte[] Json(Action<Utf8JsonWriter> write)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true, NewLine = "\n" }))
        {
            write(json);
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }
}
