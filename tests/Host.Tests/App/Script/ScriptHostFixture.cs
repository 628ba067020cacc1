using Host.App;
using Host.App.Script;
using Parcelio;
using Platform.Engine;
using Tessera;

namespace Host.Tests.App.Script;

/// <summary>
/// A headless engine with the root object and a content source whose "Main.lua" the test writes,
/// built into the package the app starts from; log lines are captured. Disposing releases the
/// modules, resets the bundle framework and puts the folders back.
/// </summary>
internal sealed class ScriptHostFixture : IDisposable
{
    // Frames the start may take before the update state: the package check, then the framework's
    // start, a step a frame.
    const int StartFrames = 30;

    readonly TempAppFolders _folders = new();
    readonly TestContent _content;
    readonly bool _logWas = EngineLog.Enabled;

    /// <param name="headless">False: the engine draws, for a test that opened a window first.</param>
    public ScriptHostFixture(bool headless = true)
    {
        // A script host left behind by another test would still hold its hooks.
        LuaModule.Instance?.OnRelease();
        Versions.Reset();
        EngineLog.Enabled = true;
        VidorIrazud.ForceEngineLog = true;
        Host = headless ? EngineHost.CreateHeadless() : EngineHost.Create(new ManualClock(), headless: false);
        Log = EngineLog.Capture();
        _content = new TestContent(_folders.Root);
        _content.WriteChannelData();
        // Until a package is built, the content folder holds the build record alone.
        _folders.WriteChannelData();
        // Content carries the binding layer's start-up script; a bare one is enough here.
        WriteScript("Assets/Binding/BindingStartup.lua", "Binding.Started = true");
    }

    public EngineHost Host { get; }

    public LogCapture Log { get; }

    public VidorIrazud Root => VidorIrazud.Instance!;

    public LuaModule Lua => Root.FindModule<LuaModule>(LuaModule.ModuleName)!;

    public void WriteScript(string assetPath, string source) => _content.Write(assetPath, source);

    public void WriteMain(string source) => WriteScript("Assets/Scripts_lua/Main.lua", source);

    /// <summary>Copies a folder of the app's own packaged content (beside the tests) into the content source, for the package built next.</summary>
    public void CopyPackaged(string relative)
    {
        var from = Path.Combine(AppContext.BaseDirectory, "content", relative);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(_content.Source, relative, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
        }
    }

    /// <summary>Builds the package and makes it the packaged content folder.</summary>
    public void BuildContent()
    {
        var package = _content.Build();
        Folders.Configure(_folders.Data, _folders.Cache, package);
        AppData.ResetForTests();
        Util.ResetForTests();
    }

    /// <summary>Builds the package and starts the bundle framework over it, without the app.</summary>
    public void StartContent()
    {
        BuildContent();
        var start = Versions.InitializeAsync();
        for (int i = 0; i < StartFrames && !start.isDone; i++)
        {
            Host.Step(0.01);
        }
        Assert.Equal(OperationStatus.Success, start.status);
    }

    /// <summary>
    /// Builds the package, loads the "Game" scene and runs frames until the start-up has handed
    /// over (to the run state, or to an update state that waits on its server), and then one more:
    /// the first frame in which the state machine updates the state it handed over to.
    /// </summary>
    public void Start()
    {
        BuildContent();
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
        Versions.Reset();
        _folders.Dispose();
    }
}
