using Host.App;
using Host.Tests.App;
using Platform.Android;
using Platform.Engine;
using Platform.Rendering;

namespace Host.Tests.Bridges;

/// <summary>
/// A headless engine (or one that draws on a headless window) with the root object and the
/// native-event module, the Android layer's messages delivered between frames, and every funnel
/// delivery recorded as (listener, first argument). Folders, scenario, dialogs, location and the
/// Android road are put back when disposed.
/// </summary>
internal sealed class BridgeFixture : IDisposable
{
    readonly TempAppFolders _folders = new();
    readonly bool _logWas = EngineLog.Enabled;

    public BridgeFixture(bool draws = false)
    {
        AndroidScenario.Reload();
        AndroidMessages.Clear();
        EngineLog.Enabled = true;
        VidorIrazud.ForceEngineLog = true;
        Host = EngineHost.Create(new ManualClock(), headless: !draws);
        if (draws)
        {
            Window = new HeadlessWindow();
            Host.Draw = new FrameStatusView(Window).Draw;
            Input = new SimulatedInput();
            Platform.Engine.Input.Source = Input;
        }
        Host.BetweenFrames += AndroidMessages.Deliver;
        new Node("root").AddComponent<VidorIrazud>();
        Module = new NativeModule();
        VidorIrazud.Instance!.AddModule(Module);
        NativeModule.CallBackNotify += OnNotify;
        Log = EngineLog.Capture();
    }

    public EngineHost Host { get; }

    public HeadlessWindow? Window { get; }

    public SimulatedInput? Input { get; }

    public NativeModule Module { get; }

    public LogCapture Log { get; }

    public string Data => _folders.Data;

    /// <summary>The temporary tree that holds the data, cache and content folders.</summary>
    public string Root => _folders.Root;

    public List<(string Listener, object? Value)> Delivered { get; } = new();

    /// <summary>The JSON texts delivered so far.</summary>
    public List<string> Events => Delivered.Where(d => d.Value is string).Select(d => (string)d.Value!).ToList();

    /// <summary>Registers a listener named after the event id for each id.</summary>
    public void Listen(params string[] eventIds)
    {
        foreach (var id in eventIds)
        {
            Module.RegisterOperationType(id, id);
        }
    }

    public void WriteScenario(string json)
    {
        var path = AndroidScenario.FilePath;
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, json);
        AndroidScenario.Reload();
    }

    public void Dispose()
    {
        NativeModule.CallBackNotify -= OnNotify;
        Host.BetweenFrames -= AndroidMessages.Deliver;
        VidorIrazud.Instance?.RemoveAllModules();
        Log.Dispose();
        AndroidLayer.IsPresent = true;
        AndroidMessages.Clear();
        DesktopDialogs.Shared.Clear();
        LocationService.Reset();
        DesktopDevice.SysfsRoot = "/sys";
        DesktopDevice.OperatingSystemOverride = null;
        Platform.Engine.Input.Source = null;
        VidorIrazud.ForceEngineLog = false;
        EngineLog.Enabled = _logWas;
        _folders.Dispose();
        AndroidScenario.Reload();
    }

    void OnNotify(string listener, List<object?> args) => Delivered.Add((listener, args.Count > 0 ? args[0] : null));
}
