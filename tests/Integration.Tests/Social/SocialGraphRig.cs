using System.Diagnostics;
using System.Text.Json;
using DevServer.Core;
using Host.App;
using Host.Bridges;
using Platform.Android;
using Platform.Engine;
using Platform.Services;
using Solvane.SDK;

namespace Integration.Tests.Social;

/// <summary>
/// A headless engine with the root object (no kits of its own), the native module and a listener
/// "L" for the social event ids, over temporary folders, and the loopback graph service the social
/// kit's graph address points at. The kit starts signed in; the engine log is captured.
/// </summary>
internal sealed class SocialGraphRig : IDisposable
{
    static readonly TimeSpan Timeout = TimeSpan.FromSeconds(10);

    readonly string _root = Directory.CreateTempSubdirectory("social-").FullName;
    readonly string _previousData = Folders.PersistentData;
    readonly string _previousCache = Folders.Cache;
    readonly string _previousContent = Folders.Content;
    readonly bool _logWas = EngineLog.Enabled;
    readonly List<ISDKBehaviour> _kitsWere;

    public SocialGraphRig()
    {
        Folders.Configure(Path.Combine(_root, "data"), Path.Combine(_root, "cache"), Path.Combine(_root, "content"));
        Preferences.Close();
        ServiceJournal.PathOverride = Path.Combine(_root, "journal.jsonl");
        EngineLog.Enabled = true;
        VidorIrazud.ForceEngineLog = true;
        _kitsWere = VidorIrazud.ReplaceKits(new List<ISDKBehaviour>());
        Server.Start();
        Graph.MapOnto(Server);
        SocialGraph.Use(Graph.BaseUrl(Server));
        FBToolKit.ResetForTests();
        SDKUtils.ResetForTests();
        Host = EngineHost.CreateHeadless();
        Log = EngineLog.Capture();
        new Node("root").AddComponent<VidorIrazud>();
        VidorIrazud.Instance!.AddModule(new NativeModule());
        foreach (var id in new[] { "OnFBLogin", "OnFBPostToWall", "OnFBUploadImage", "OnFBGetProfilePic", "OnFBGetUserDetail", "OnFBDelAppRequest" })
        {
            SDKMgr.Instance.RegisterOperateType(id, "L");
        }
        NativeModule.CallBackNotify += OnNotify;
    }

    public HttpServer Server { get; } = new();

    public GraphService Graph { get; } = new();

    public EngineHost Host { get; }

    public LogCapture Log { get; }

    public FBToolKit Kit => FBToolKit.Instance;

    /// <summary>What the listeners received, in order: a JSON text or a texture.</summary>
    public List<object?> Received { get; } = new();

    /// <summary>The access token of the sign-in <see cref="SignIn"/> made.</summary>
    public string Token { get; private set; } = string.Empty;

    public List<JsonElement> MessagesOf(string method) => Received.OfType<string>()
        .Select(t => JsonDocument.Parse(t).RootElement.Clone())
        .Where(m => m.GetProperty("Method").GetString() == method)
        .ToList();

    public string InfoOf(string method) => Assert.Single(MessagesOf(method)).GetProperty("info").GetString()!;

    public List<(string Call, Dictionary<string, string?> Args)> Journal()
    {
        var calls = new List<(string, Dictionary<string, string?>)>();
        foreach (var line in File.ReadAllLines(ServiceJournal.FilePath))
        {
            using var doc = JsonDocument.Parse(line);
            if (doc.RootElement.GetProperty("service").GetString() != SocialClient.JournalService)
            {
                continue;
            }
            var args = doc.RootElement.GetProperty("args").EnumerateObject().ToDictionary(p => p.Name, p => p.Value.ValueKind == JsonValueKind.Null ? null : p.Value.GetString());
            calls.Add((doc.RootElement.GetProperty("call").GetString()!, args));
        }
        return calls;
    }

    public string LogText => string.Join("\n", Log.Entries.Select(e => e.Condition));

    /// <summary>Starts the kit and signs in with the built-in answer; forgets what that sent.</summary>
    public void SignIn()
    {
        FBToolKit.FacebookInit();
        Host.Step(0.01);
        Kit.FacebookLogin("[\"public_profile\"]");
        Host.Step(0.01);
        using var info = JsonDocument.Parse(InfoOf("OnFBLogin"));
        Token = info.RootElement.GetProperty("access_token").GetString()!;
        Received.Clear();
        Log.Clear();
    }

    /// <summary>Runs frames until the condition holds (the graph's answers come from other threads).</summary>
    public void StepUntil(Func<bool> done, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!done() && clock.Elapsed < Timeout)
        {
            Host.Step(0.01);
            SpinWait.SpinUntil(() => false, 5);
        }
        Assert.True(done(), what + " within " + Timeout + "; log:\n" + LogText);
    }

    /// <summary>Runs frames until the social client has nothing pending, then one more.</summary>
    public void Settle()
    {
        StepUntil(() => FBToolKit.Client.Pending == 0, "the social client's answers");
        Host.Step(0.01);
    }

    void OnNotify(string listener, List<object?> args) => Received.Add(Assert.Single(args));

    public void Dispose()
    {
        NativeModule.CallBackNotify -= OnNotify;
        VidorIrazud.Instance?.RemoveAllModules();
        FBToolKit.ResetForTests();
        SocialGraph.Use(null);
        SDKUtils.ResetForTests();
        AndroidMessages.Clear();
        Log.Dispose();
        VidorIrazud.ReplaceKits(_kitsWere);
        VidorIrazud.ForceEngineLog = false;
        EngineLog.Enabled = _logWas;
        ServiceJournal.PathOverride = null;
        Preferences.Close();
        Folders.Configure(_previousData, _previousCache, _previousContent);
        Server.Dispose();
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
            // A file still open elsewhere; the temporary folder is cleaned up by the system.
        }
    }
}
