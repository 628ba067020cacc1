using Host.App;
using Host.App.Script;
using Platform.Engine;

namespace Host.Tests.App.Script;

/// <summary>
/// A headless engine with the root object and a content folder whose "Main.lua" the test writes;
/// log lines are captured. Disposing releases the modules and puts the folders back.
/// </summary>
internal sealed class ScriptHostFixture : IDisposable
{
    readonly TempAppFolders _folders = new();
    readonly bool _logWas = EngineLog.Enabled;

    public ScriptHostFixture()
    {
        // A script host left behind by another test would still hold its hooks.
        LuaModule.Instance?.OnRelease();
        EngineLog.Enabled = true;
        VidorIrazud.ForceEngineLog = true;
        Host = EngineHost.CreateHeadless();
        Log = EngineLog.Capture();
        _folders.WriteChannelData();
        // Content carries the binding layer's start-up script; a bare one is enough here.
        WriteScript("Assets/Binding/BindingStartup.lua", "Binding.Started = true");
    }

    public EngineHost Host { get; }

    public LogCapture Log { get; }

    public string Content => _folders.Content;

    public VidorIrazud Root => VidorIrazud.Instance!;

    public LuaModule Lua => Root.FindModule<LuaModule>(LuaModule.ModuleName)!;

    public void WriteScript(string assetPath, string source)
    {
        var full = Path.Combine(Content, assetPath);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, source);
    }

    public void WriteMain(string source) => WriteScript("Assets/Scripts_lua/Main.lua", source);

    /// <summary>Loads the "Game" scene and runs the first frame, which enters the run state.</summary>
    public void Start()
    {
        GameScenes.Register();
        SceneManager.LoadScene(GameScenes.Game);
        Host.Step(0.01);
    }

    /// <summary>Evaluates a Lua expression in the running VM.</summary>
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
        _folders.Dispose();
    }
}
