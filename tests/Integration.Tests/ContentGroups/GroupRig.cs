using ContentBuild;
using Host.App;
using Host.Content;
using Integration.Tests.ContentDownload;
using Parcelio;
using Platform.Engine;

namespace Integration.Tests.ContentGroups;

/// <summary>
/// A device over a small content build with download groups, the loopback content server serving
/// the build's server tree, and the native funnel's last stage in place, so the events the content
/// facade sends are heard as the scripts would hear them (their JSON text, in order). The facade is
/// started as the start-up starts it. Groups: "Base" (shipped), "Extras" (two bundles, fetched in
/// the background), "Second" (one small bundle), "Empty" (configured, with no asset).
/// </summary>
public sealed class GroupRig : IDisposable
{
    public const string Config = """
        {
          "manifest": "Main",
          "flags": { "encryptionEnabled": true, "binaryEnabled": true },
          "groups": [
            { "name": "Base", "shipped": true, "autoDownload": false },
            { "name": "Extras", "shipped": false, "autoDownload": true },
            { "name": "Second", "shipped": false, "autoDownload": false },
            { "name": "Empty", "shipped": false, "autoDownload": true }
          ],
          "bundles": [
            { "name": "extras-a", "group": "Extras", "paths": ["Assets/Extras/A"] },
            { "name": "extras-b", "group": "Extras", "paths": ["Assets/Extras/B"] },
            { "name": "second", "group": "Second", "paths": ["Assets/Second"] },
            { "name": "base", "group": "Base", "paths": ["Assets"] }
          ]
        }
        """;

    static readonly string[] s_events = [NativeEventConst.DOWNLOAD_INIT_FINISH, NativeEventConst.DWONLOAD_FINISH];

    readonly string _source;
    readonly Node _root;
    readonly NativeModule _module = new();
    readonly bool _engineLogWas = VidorIrazud.ForceEngineLog;

    public GroupRig(string config = Config)
    {
        var work = Path.Combine(Path.GetTempPath(), "group-tests-" + Guid.NewGuid().ToString("N"));
        _source = Path.Combine(work, "source");
        Write("content.json", config);
        Write("Assets/Base/Hello.txt", "hello");
        // Random text does not compress, so each Extras bundle stays about this many bytes.
        Write("Assets/Extras/A/a.txt", RandomText(48 * 1024, 1));
        Write("Assets/Extras/B/b.txt", RandomText(48 * 1024, 2));
        Write("Assets/Second/s.txt", "second");
        Build = ContentBuilder.Build(new ContentBuildOptions { SourceFolder = _source, OutputFolder = Path.Combine(work, "out") });
        Rig = new DownloadRig(Build.ServerFolder);
        WorkFolder = work;
        Folders.Configure(Path.Combine(Rig.Root, "data"), Path.Combine(Rig.Root, "cache"), Build.PackageFolder);
        Preferences.Close();

        // The funnel's last stage lives on the root object; its state machine must not run here.
        VidorIrazud.ForceEngineLog = true;
        _root = new Node("root");
        _root.AddComponent<VidorIrazud>().Enabled = false;
        VidorIrazud.Instance!.AddModule(_module);
        foreach (var id in s_events)
        {
            SDKMgr.Instance.RegisterOperateType(id, "listener." + id);
        }
        NativeModule.CallBackNotify += OnNotify;

        Facade = VersionManager.Instance;
    }

    public ContentBuildResult Build { get; }

    public DownloadRig Rig { get; }

    public string WorkFolder { get; }

    public VersionManager Facade { get; }

    /// <summary>The JSON of every funnel event heard, in order.</summary>
    public List<string> Events { get; } = new();

    public LogCapture Log => Rig.Log;

    /// <summary>The file name of a built bundle.</summary>
    public string FileOf(string bundle) => Build.Bundles.Single(b => b.Name == bundle).FileName;

    /// <summary>The server path of a built bundle, as faults and request counts name it.</summary>
    public string ServedPath(string bundle) => DownloadRig.ServedPath(FileOf(bundle));

    /// <summary>Runs the facade's start as the start-up does, to its end.</summary>
    public void Start()
    {
        var start = Facade.StartRoutine(Facade.Init());
        Assert.True(Rig.Pump(() => start.IsDone), "the facade's start did not end");
    }

    /// <summary>Puts a built bundle into the download folder as a finished download would.</summary>
    public void PlaceDownloaded(string bundle)
    {
        Directory.CreateDirectory(Rig.Downloads);
        File.Copy(Path.Combine(Build.ServerPlatformFolder, FileOf(bundle)), Path.Combine(Rig.Downloads, FileOf(bundle)), overwrite: true);
    }

    public static string FinishedEvent(string group) => "{\"Method\":\"DonwloadFinish\",\"group\":\"" + group + "\"}";

    public const string InitFinishedEvent = "{\"Method\":\"DownloadInitFinish\"}";

    public void Dispose()
    {
        NativeModule.CallBackNotify -= OnNotify;
        VidorIrazud.Instance?.RemoveAllModules();
        EngineObject.Destroy(_root);
        VidorIrazud.ForceEngineLog = _engineLogWas;
        Rig.Dispose();
        Preferences.Close();
        try
        {
            Directory.Delete(WorkFolder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    void OnNotify(string listener, List<object?> args) => Events.Add((string)args[0]!);

    void Write(string relative, string text)
    {
        var path = Path.Combine(_source, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    static string RandomText(int length, int seed)
    {
        var bytes = new byte[length * 3 / 4];
        new Random(seed).NextBytes(bytes);
        return Convert.ToBase64String(bytes);
    }
}
