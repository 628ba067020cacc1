using Host.Tests.App;
using Parcelio;
using Platform.Engine;

namespace Host.Tests.Content.Loading;

/// <summary>
/// A headless engine on a manual clock over a package the content build made of the test's
/// sources, with the bundle framework started over it and the engine log captured. Frames are
/// 20 ms of engine time; opens that run on a worker are waited for in real time, with a bound.
/// </summary>
internal sealed class LoadingFixture : IDisposable
{
    /// <summary>Two shipped bundles, "ui" needing "common", and the rest in a third shipped one.</summary>
    public const string Config = """
        {
          "manifest": "Main",
          "flags": { "encryptionEnabled": true, "binaryEnabled": true },
          "groups": [ { "name": "Base", "shipped": true, "autoDownload": false } ],
          "bundles": [
            { "name": "common", "group": "Base", "paths": ["Assets/Common"] },
            { "name": "ui", "group": "Base", "paths": ["Assets/UI"], "deps": ["common"] },
            { "name": "rest", "group": "Base", "paths": ["Assets"] }
          ]
        }
        """;

    public const string View = """{ "name": "Shop", "components": [ { "component": "Panel" } ], "children": [ { "name": "Title", "components": [ { "component": "Label", "text": "Shop" } ] } ] }""";

    static readonly TimeSpan s_realLimit = TimeSpan.FromSeconds(10);

    readonly TempAppFolders _folders = new();

    public LoadingFixture(Action<TestContent> write, string config = Config)
    {
        Versions.Reset();
        EngineLog.Enabled = true;
        Clock = new ManualClock();
        Host = EngineHost.CreateHeadless(Clock);
        Log = EngineLog.Capture();
        Content = new TestContent(_folders.Root, config);
        write(Content);
        Folders.Configure(_folders.Data, _folders.Cache, Content.Build());
        var start = Versions.InitializeAsync();
        for (int i = 0; i < 30 && !start.isDone; i++)
        {
            Frame();
        }
        Assert.Equal(OperationStatus.Success, start.status);
        Log.Clear();
    }

    public ManualClock Clock { get; }

    public EngineHost Host { get; }

    public LogCapture Log { get; }

    public TestContent Content { get; }

    public Manifest Manifest => Versions.NameWithManifests["Main"];

    /// <summary>The handle of the bundle that holds an asset path, while it is known.</summary>
    public Bundle? BundleOf(string assetPath) => Bundle.Find(Manifest.GetBundle(assetPath)!.nameWithAppendHash);

    public void Frame() => Host.Step(0.02);

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++)
        {
            Frame();
        }
    }

    /// <summary>Runs frames until the condition holds; bundles open on a worker thread, so real time passes between frames.</summary>
    public void FramesUntil(Func<bool> done)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!done() && clock.Elapsed < s_realLimit)
        {
            Frame();
            SpinWait.SpinUntil(done, 2);
        }
        Assert.True(done(), "not done within " + s_realLimit);
    }

    public void Dispose()
    {
        Log.Dispose();
        Versions.Reset();
        _folders.Dispose();
    }
}
