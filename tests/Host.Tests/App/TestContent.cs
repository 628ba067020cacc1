using ContentBuild;

namespace Host.Tests.App;

/// <summary>
/// A content source a test writes (assets, built-in resources), built into a package the way the
/// app ships it: every asset in one shipped bundle, packed into "data.bin" behind its header.
/// </summary>
internal sealed class TestContent
{
    const string Config = """
        {
          "manifest": "Main",
          "flags": { "encryptionEnabled": true, "binaryEnabled": true },
          "groups": [ { "name": "Base", "shipped": true, "autoDownload": false } ],
          "bundles": [ { "name": "all", "group": "Base", "paths": ["Assets"] } ]
        }
        """;

    /// <param name="config">The build configuration (content.json); by default every asset in one shipped bundle.</param>
    public TestContent(string root, string? config = null)
    {
        Source = Path.Combine(root, "source");
        Output = Path.Combine(root, "build");
        Write("content.json", config ?? Config);
    }

    public string Source { get; }

    public string Output { get; }

    /// <summary>The package of the last build.</summary>
    public string Package => Path.Combine(Output, "package");

    /// <summary>Writes a source file: an asset ("Assets/...") or a built-in resource ("Resources/...").</summary>
    public void Write(string relativePath, string text)
    {
        var full = Path.Combine(Source, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    public void WriteChannelData() => Write(
        "Resources/Data/ChannelData.json",
        """{"ChannelID":"ph_desktop","Version":"1.0.0","Branch":"","Svn":1,"ModuleCtl":1,"AppName":"Tessera"}""");

    /// <summary>Builds the package (signed with the development key the tests trust) and answers its folder.</summary>
    public string Build()
    {
        ContentBuilder.Build(new ContentBuildOptions { SourceFolder = Source, OutputFolder = Output });
        return Package;
    }
}
