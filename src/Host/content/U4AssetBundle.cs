namespace Norvale;

/// <summary>One bundle of the bundle table: its name, whether it stays open once loaded, and the asset paths it holds.</summary>
public sealed class U4AssetBundle
{
    public U4AssetBundle(string name, bool isbase)
    {
        this.name = name;
        this.isbase = isbase;
    }

    public string name;

    /// <summary>A base bundle is kept open once loaded; any other is closed on the next frame.</summary>
    public bool isbase;

    /// <summary>Read from the table but not used: dependencies come from the bundle manifest.</summary>
    public List<string> depend = new();

    public List<string> assets = new();

    public void AddDepend(string bundleName) => depend.Add(bundleName);

    public void AddAsset(string assetPath) => assets.Add(assetPath);
}
