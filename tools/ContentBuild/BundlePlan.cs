namespace ContentBuild;

/// <summary>A bundle to build: its name, group, assets and the names of the bundles it depends on.</summary>
internal sealed class BundlePlan
{
    public BundlePlan(string name, string group, bool automatic)
    {
        Name = name;
        Group = group;
        Automatic = automatic;
    }

    public string Name { get; }

    public string Group { get; }

    /// <summary>Made for assets no rule claimed.</summary>
    public bool Automatic { get; }

    public List<SourceFile> Assets { get; } = new();

    public List<string> Deps { get; } = new();
}
