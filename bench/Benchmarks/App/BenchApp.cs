using ContentBuild;
using Host.App;
using Host.App.Script;
using Platform.Engine;

namespace Benchmarks.App;

/// <summary>
/// What the benchmarks that run the app share: they trust the development content key, as ./run
/// does, build their packages with the content build, and start the app through its start-up.
/// </summary>
internal static class BenchApp
{
    const string Config = """
        {
          "manifest": "Main",
          "flags": { "encryptionEnabled": true, "binaryEnabled": true },
          "groups": [ { "name": "Base", "shipped": true, "autoDownload": false } ],
          "bundles": [ { "name": "all", "group": "Base", "paths": ["Assets"] } ]
        }
        """;

    /// <summary>Call before anything reads the app's settings: the content key is read once.</summary>
    public static void TrustDevelopmentKey() => Environment.SetEnvironmentVariable("HOST_CONTENT_PUBLIC_KEY", DevelopmentKey.PublicKey);

    /// <summary>Builds a package of the files (relative path to text) below root; answers its folder.</summary>
    public static string BuildPackage(string root, IReadOnlyDictionary<string, string> files, string config = Config)
    {
        var source = Path.Combine(root, "source");
        Write(source, "content.json", config);
        foreach (var (path, text) in files)
        {
            Write(source, path, text);
        }
        return ContentBuilder.Build(new ContentBuildOptions { SourceFolder = source, OutputFolder = Path.Combine(root, "build") }).PackageFolder;
    }

    /// <summary>Loads the "Game" scene and steps frames until the scripts run.</summary>
    public static LuaModule Start(EngineHost host, double frame)
    {
        GameScenes.Register();
        SceneManager.LoadScene(GameScenes.Game);
        for (int i = 0; i < 60 && LuaModule.Instance is null; i++)
        {
            host.Step(frame);
        }
        return LuaModule.Instance ?? throw new InvalidOperationException("The content did not start.");
    }

    static void Write(string root, string relative, string text)
    {
        var full = Path.Combine(root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }
}
