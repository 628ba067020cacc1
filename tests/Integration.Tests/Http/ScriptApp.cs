using Host.App;
using Host.App.Script;
using Platform.Engine;
using Platform.Services;
using Tessera;

namespace Integration.Tests.Http;

/// <summary>
/// The whole app, headless, over a temporary content folder holding the test's Main.lua; folders,
/// preferences and the service journal point into it. Disposing releases the modules and puts the
/// folders back.
/// </summary>
internal sealed class ScriptApp : IDisposable
{
    readonly string _previousData = Folders.PersistentData;
    readonly string _previousCache = Folders.Cache;
    readonly string _previousContent = Folders.Content;
    readonly bool _logWas = EngineLog.Enabled;
    readonly string _root;

    public ScriptApp(string mainLua)
    {
        _root = Directory.CreateTempSubdirectory("net-app-").FullName;
        var content = Path.Combine(_root, "content");
        Folders.Configure(Path.Combine(_root, "data"), Path.Combine(_root, "cache"), content);
        Preferences.Close();
        ServiceJournal.PathOverride = Path.Combine(_root, "journal.jsonl");
        AppData.ResetForTests();
        Util.ResetForTests();
        Write(content, "Resources/Data/ChannelData.json", """{"ChannelID":"ph_desktop","Version":"1.0.0","Branch":"","Svn":1,"ModuleCtl":1,"AppName":"Tessera"}""");
        Write(content, "Assets/Binding/BindingStartup.lua", "Binding.Started = true");
        Write(content, "Assets/Scripts_lua/Main.lua", mainLua);
        EngineLog.Enabled = true;
        VidorIrazud.ForceEngineLog = true;
        Host = EngineHost.CreateHeadless();
        Log = EngineLog.Capture();
    }

    public EngineHost Host { get; }

    public LogCapture Log { get; }

    public VidorIrazud Root => VidorIrazud.Instance!;

    public LuaModule Lua => Root.FindModule<LuaModule>(LuaModule.ModuleName)!;

    /// <summary>Loads the "Game" scene and runs the first frame, which enters the run state.</summary>
    public void Start()
    {
        GameScenes.Register();
        SceneManager.LoadScene(GameScenes.Game);
        Host.Step(0.01);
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
