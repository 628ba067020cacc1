namespace Norvale;

/// <summary>
/// The bundle table: which bundle holds each asset, which bundles are base bundles, and each
/// bundle's dependencies. One instance serves the process; it is made and loaded on first use and
/// never reloaded, so a table read while its files were missing stays empty. Main thread only.
/// </summary>
public abstract class ZentiroAssetbundleConfig
{
    internal static ZentiroAssetbundleConfig? s_instantce;

    public static ZentiroAssetbundleConfig getInstance()
    {
        if (s_instantce is null)
        {
            var table = new JsonBundleTableConfig();
            table.LoadConfig();
            s_instantce = table;
        }
        return s_instantce;
    }

    public abstract void LoadConfig();

    /// <summary>Every bundle the bundle needs, directly or not, in the order to open them.</summary>
    public abstract string[] GetAllDependencies(string assetBundleName);

    public abstract bool HasAsset(string assetPath);

    /// <summary>The bundle holding the asset; empty for an asset the table does not list.</summary>
    public abstract string GetAssetBundleName(string assetPath);

    /// <summary>The asset paths the bundle holds (a copy); empty for a bundle the table does not list.</summary>
    public abstract string[] GetAssetsList(string assetBundleName);

    public abstract bool IsBaseBundle(string assetBundleName);
}
