using Host.App;
using Host.Content;
using Host.UI;
using Parcelio;
using Platform.Engine;
using Tessera;

namespace Host.Tests.UI;

/// <summary>
/// A headless engine over the packaged sample content with a fresh data folder and preference
/// store, empty language caches and the log captured. <see cref="WriteLanguageFile"/> puts files
/// into the writable language folder as the start-up copy would.
/// </summary>
public sealed class LanguageFixture : IDisposable
{
    readonly string _previousData;
    readonly string _previousCache;
    readonly string _previousContent;

    public LanguageFixture(string? content = null)
    {
        _previousData = Folders.PersistentData;
        _previousCache = Folders.Cache;
        _previousContent = Folders.Content;
        Root = Directory.CreateTempSubdirectory("language-tests-").FullName;
        Versions.Reset();
        Folders.Configure(Path.Combine(Root, "data"), Path.Combine(Root, "cache"), content ?? PackagedContent);
        Preferences.Close();
        AppData.ResetForTests();
        Util.ResetForTests();
        MultiLanguageUtil.ResetForTests();
        EngineLog.Enabled = true;
        Host = EngineHost.CreateHeadless();
        IMO.OnRelease();
        TipsManager.ClearForTests();
        Log = EngineLog.Capture();
    }

    /// <summary>The sample lobby view, an asset of the sample content's bundles.</summary>
    public const string LobbyAsset = "Assets/UI/Lobby/LobbyView.view.json";

    /// <summary>The sample content's package, as the build copies it beside the tests.</summary>
    public static string PackagedContent => Path.Combine(AppContext.BaseDirectory, "content");

    public string Root { get; }

    public EngineHost Host { get; }

    public LogCapture Log { get; }

    public bool Warned(string text) => Log.Contains(LogType.Warning, text);

    /// <summary>Writes a file into the writable language folder.</summary>
    public string WriteLanguageFile(string name, string text)
    {
        Directory.CreateDirectory(Util.LanguageDirectory);
        var file = Path.Combine(Util.LanguageDirectory, name);
        File.WriteAllText(file, text);
        return file;
    }

    /// <summary>Starts the bundle framework over the packaged content, as the start-up does, so assets load out of its bundles.</summary>
    public void StartContent()
    {
        var start = Versions.InitializeAsync();
        for (int i = 0; i < 30 && !start.isDone; i++)
        {
            Host.Step(0.01);
        }
        Assert.Equal(OperationStatus.Success, start.status);
    }

    /// <summary>A copy of the sample lobby out of the bundles, below the UI root, in the player's language.</summary>
    public Node OpenLobby()
    {
        StartContent();
        return VersionManager.LoadAndInstance(LobbyAsset, "LobbyView", IMO.UIRoot);
    }

    /// <summary>Copies the packaged language files into the language folder, as the start-up state does.</summary>
    public void CopyPackagedLanguageFiles()
    {
        Directory.CreateDirectory(Util.LanguageDirectory);
        foreach (var file in Directory.GetFiles(Path.Combine(PackagedContent, "CSLanguage")))
        {
            File.Copy(file, Path.Combine(Util.LanguageDirectory, Path.GetFileName(file)), overwrite: true);
        }
    }

    public void Dispose()
    {
        Log.Dispose();
        Versions.Reset();
        TipsManager.ClearForTests();
        IMO.OnRelease();
        MultiLanguageUtil.ResetForTests();
        Preferences.Close();
        AppData.ResetForTests();
        Util.ResetForTests();
        Folders.Configure(_previousData, _previousCache, _previousContent);
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
            // A file still open elsewhere; the system's temporary folder cleanup takes it.
        }
    }
}
