using Host.App;
using Platform.Engine;
using Solvane.SDK;

namespace Host.Tests.Bridges;

/// <summary>
/// A root object with no kits of its own and the native-event module, with one listener for each
/// event id given: what the funnel delivers is kept as its JSON texts, in order. Needs a running
/// engine; the engine log stays on. Disposing releases the modules and puts the kit list back.
/// </summary>
internal sealed class FunnelRecorder : IDisposable
{
    const string ListenerPrefix = "recorder:";

    readonly List<ISDKBehaviour> _kitsWere;
    readonly bool _forceLogWas = VidorIrazud.ForceEngineLog;

    public FunnelRecorder(params string[] eventIds)
    {
        // The root object's creation sets the engine log from the build switches; the tests read the log.
        VidorIrazud.ForceEngineLog = true;
        _kitsWere = VidorIrazud.ReplaceKits(new List<ISDKBehaviour>());
        new Node("root").AddComponent<VidorIrazud>();
        VidorIrazud.Instance!.AddModule(new NativeModule());
        NativeModule.CallBackNotify += OnNotify;
        foreach (var id in eventIds)
        {
            SDKMgr.Instance.RegisterOperateType(id, ListenerPrefix + id);
        }
    }

    public List<string> Messages { get; } = new();

    /// <summary>The "Method" of each message, in order.</summary>
    public List<string> Methods => Messages.Select(MethodOf).ToList();

    public void Dispose()
    {
        NativeModule.CallBackNotify -= OnNotify;
        VidorIrazud.Instance?.RemoveAllModules();
        VidorIrazud.ReplaceKits(_kitsWere);
        VidorIrazud.ForceEngineLog = _forceLogWas;
    }

    static string MethodOf(string json)
    {
        using var doc = System.Text.Json.JsonDocument.Parse(json);
        return doc.RootElement.GetProperty("Method").GetString()!;
    }

    void OnNotify(string listener, List<object?> args)
    {
        if (listener.StartsWith(ListenerPrefix, StringComparison.Ordinal))
        {
            Messages.Add((string)args[0]!);
        }
    }
}
