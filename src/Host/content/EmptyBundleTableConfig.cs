namespace Norvale;

/// <summary>A table that lists nothing and calls every asset present and every bundle a base bundle. Nothing makes one; it stands in where no table is wanted.</summary>
public sealed class EmptyBundleTableConfig : ZentiroAssetbundleConfig
{
    public override void LoadConfig()
    {
    }

    public override string[] GetAllDependencies(string assetBundleName) => [];

    public override bool HasAsset(string assetPath) => true;

    public override string GetAssetBundleName(string assetPath) => string.Empty;

    public override string[] GetAssetsList(string assetBundleName) => [];

    public override bool IsBaseBundle(string assetBundleName) => true;
}
