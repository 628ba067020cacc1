using ContentBuild;
using Host.App;
using Host.App.Script;
using Parcelio;
using Platform.Engine;
using Platform.Services;
using Tessera;

namespace Integration.Tests.Http;

/// <summary>
/// The whole app, headless, over a package the content build made of the test's Main.lua; folders,
/// preferences and the service journal point into a temporary folder. Disposing releases the
/// modules, resets the bundle framework and puts the folders back.
/// </summary>
internal sealed class ScriptApp : IDisposable
{
    // Frames the start may take before the update state: the package check, then the framework's
    // start, a step a frame.
    const int StartFrames = 30;

    const string Config = """
        {
          "manifest": "Main",
          "flags": { "encryptionEnabled": true, "binaryEnabled": true },
          "groups": [ { "name": "Base", "shipped": true, "autoDownload": false } ],
          "bundles": [ { "name": "all", "group": "Base", "paths": ["Assets"] } ]
        }
        """;

    readonly string _previousData = Folders.PersistentData;
    readonly string _previousCache = Folders.Cache;
    readonly string _previousContent = Folders.Content;
    readonly bool _logWas = EngineLog.Enabled;
    readonly string _root;

    public ScriptApp(string mainLua)
    {
        _root = Directory.CreateTempSubdirectory("net-app-").FullName;
        var source = Path.Combine(_root, "source");
        Write(source, "content.json", Config);
        Write(source, "Resources/Data/ChannelData.json", """{"ChannelID":"ph_desktop","Version":"1.0.0","Branch":"","Svn":1,"ModuleCtl":1,"AppName":"Tessera"}""");
        Write(source, "Assets/Binding/BindingStartup.lua", "Binding.Started = true");
        Write(source, "Assets/Scripts_lua/Main.lua", mainLua);
        var build = ContentBuilder.Build(new ContentBuildOptions { SourceFolder = source, OutputFolder = Path.Combine(_root, "build") });
        Folders.Configure(Path.Combine(_root, "data"), Path.Combine(_root, "cache"), build.PackageFolder);
        Preferences.Close();
        ServiceJournal.PathOverride = Path.Combine(_root, "journal.jsonl");
        AppData.ResetForTests();
        Util.ResetForTests();
        Versions.Reset();
        EngineLog.Enabled = true;
        VidorIrazud.ForceEngineLog = true;
        Host = EngineHost.CreateHeadless();
        Log = EngineLog.Capture();
    }

    public EngineHost Host { get; }

    public LogCapture Log { get; }

    public VidorIrazud Root => VidorIrazud.Instance!;

    public LuaModule Lua => Root.FindModule<LuaModule>(LuaModule.ModuleName)!;

    /// <summary>
    /// Loads the "Game" scene and runs frames until the start-up has handed over (to the run
    /// state, or to an update state that waits on its server), and then one more: the first frame
    /// in which the state machine updates the state it handed over to.
    /// </summary>
    public void Start()
    {
        GameScenes.Register();
        SceneManager.LoadScene(GameScenes.Game);
        for (int i = 0; i < StartFrames; i++)
        {
            Host.Step(0.01);
            if (Root.FSM?.CurState is { } state && state.Name != "AppStartup")
            {
                Host.Step(0.01);
                return;
            }
        }
        Assert.Fail("The start-up did not hand over within " + StartFrames + " frames:\n" + string.Join("\n", Log.Entries.Select(e => e.Condition)));
    }

    public object? Eval(string expression) => Lua.State!.DoString("return " + expression)[0];

    public void Dispose()
    {
        if (VidorIrazud.Instance is { } root && root.IsAlive)
        {
            root.RemoveAllModules();
        }
        Log.Dispose();
        VidorIrazud.ForceEngineLog = false;
        EngineLog.Enabled = _logWas;
        Versions.Reset();
        Preferences.Close();
        AppData.ResetForTests();
        Util.ResetForTests();
        ServiceJournal.PathOverride = null;
        Folders.Configure(_previousData, _previousCache, _previousContent);
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
            // A file still open elsewhere; the temporary folder is cleaned up by the system.
        }
    }

    static void Write(string content, string relative, string text)
    {
        var full = Path.Combine(content, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }
}
