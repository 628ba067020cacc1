using Host.App;
using Host.Bridges;
using Host.Content;
using Platform.Content;
using Tessera;

namespace Norvale;

/// <summary>
/// The bundle table read from two small bundles: "Info_Local.assetbundle", whose text asset
/// "AssetBundles" is the table (<see cref="U4AssetbundleRoot"/>), and "AssetBundle", whose asset
/// "AssetBundleManifest" is the build's <see cref="BundleManifest"/>. Both are read from the
/// writable bundle folder, or from the packaged bundle folder when the writable one lacks them,
/// so a build that ships its table works before any download has written one.
/// Lookups by bundle use the table's keys; <see cref="assetMap"/> answers each entry's name. The
/// content build writes the two alike.
/// </summary>
public sealed class JsonBundleTableConfig : ZentiroAssetbundleConfig
{
    const string CrashName = "U4AssetbundleConfig.LoadConfig";
    const string TableAssetName = "AssetBundles";
    const string ManifestBundleName = "AssetBundle";
    const string ManifestAssetName = "AssetBundleManifest";

    /// <summary>The build's manifest; null until a table has been read.</summary>
    public BundleManifest? mainfest;

    public U4AssetbundleRoot assetbundles = new();

    /// <summary>Asset path to the name of the first bundle that lists it.</summary>
    public Dictionary<string, string> assetMap = new(StringComparer.Ordinal);

    public override void LoadConfig()
    {
        if (AppConst.DebugMode && !LocalHotfix.isLocalHotfix)
        {
            return;
        }
        try
        {
            string tablePath = Readable(Util.GetBundleLocalPathByName(PokerConst.LocalInfoBundleName), Util.GetBundleFileStreamingPath(PokerConst.LocalInfoBundleName + AppConst.ExtName));
            string text;
            var tableBundle = BundleArchive.Open(tablePath);
            try
            {
                text = tableBundle.Contains(TableAssetName) ? tableBundle.ReadText(TableAssetName) : string.Empty;
            }
            finally
            {
                tableBundle.Unload(true);
            }

            string manifestPath = Readable(Util.GetBundleFileLocalPath(ManifestBundleName), Util.GetBundleFileStreamingPath(ManifestBundleName));
            var manifestBundle = BundleArchive.Open(manifestPath);
            try
            {
                mainfest = BundleManifest.Parse(ManifestAssetName, manifestBundle.ReadText(ManifestAssetName));
            }
            finally
            {
                manifestBundle.Unload(false);
            }

            if (text.Length > 0)
            {
                Apply(U4AssetbundleRoot.Parse(text));
                return;
            }
            var message = string.Format("{0} Exists>> {1} txt is empty!", tablePath, File.Exists(tablePath) ? "True" : "False");
            Logger.Error(message);
            BuglyToolkit.ReportException(CrashName, message, string.Empty);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or BundleFormatException or FormatException or KeyNotFoundException)
        {
            Logger.Error(e.ToString());
            BuglyToolkit.ReportException(CrashName, e.Message ?? string.Empty, e.StackTrace ?? string.Empty);
        }
    }

    public override string[] GetAllDependencies(string assetBundleName) => mainfest?.GetAllDependencies(assetBundleName) ?? [];

    public override bool HasAsset(string assetPath) => assetMap.ContainsKey(assetPath);

    public override string GetAssetBundleName(string assetPath) => assetMap.TryGetValue(assetPath, out var name) ? name : string.Empty;

    public override string[] GetAssetsList(string assetBundleName) =>
        assetbundles.assetbundle.TryGetValue(assetBundleName, out var bundle) ? bundle.assets.ToArray() : [];

    public override bool IsBaseBundle(string assetBundleName) =>
        assetbundles.assetbundle.TryGetValue(assetBundleName, out var bundle) && bundle.isbase;

    void Apply(U4AssetbundleRoot root)
    {
        assetbundles = root;
        foreach (var (_, bundle) in root.assetbundle)
        {
            for (int i = 0; i < bundle.assets.Count; i++)
            {
                assetMap.TryAdd(bundle.assets[i], bundle.name);
            }
        }
    }

    // The writable copy wins; without it the packaged one is read (and a missing file fails there).
    static string Readable(string writable, string packaged) => File.Exists(writable) ? writable : packaged;
}
