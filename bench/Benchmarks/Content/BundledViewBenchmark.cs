using BenchmarkDotNet.Attributes;
using Benchmarks.App;
using Host.Content;
using Parcelio;
using Parcelio.Scripts;
using Platform.Engine;

namespace Benchmarks.Content;

/// <summary>
/// A copy of a 200-node view (a panel of labels, sprites and colliders) made the way the app makes
/// one, <see cref="VersionManager.LoadAndInstance(string)"/>, out of a shipped bundle packed in
/// "data.bin":
/// - Cold: the first time in the run: the bundle's bytes hash-checked against the manifest, the
///   bundle opened, the view read and built, then copied;
/// - Reopened: the same once the bundle has been let go again (its hash already checked this run);
/// - Cached: another copy while the template is held by a live copy;
/// - EngineCopy: the engine's copy of the held template alone (instancing and activating its 200
///   nodes), the floor under every other row.
/// Each invocation is timed alone; the set-up between them (unloading, destroying the copy) is not.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 5, iterationCount: 60, invocationCount: 1)]
public class BundledViewBenchmark
{
    const string ViewPath = "Assets/UI/Bench/Grid.view.json";

    EngineHost _host = null!;
    string _root = string.Empty;
    Node? _copy;
    Node? _held;

    [GlobalSetup]
    public void Setup()
    {
        BenchApp.TrustDevelopmentKey();
        EngineLog.Enabled = false;
        _root = Directory.CreateTempSubdirectory("bench-view-").FullName;
        var package = BenchApp.BuildPackage(_root, new Dictionary<string, string> { [ViewPath] = View() });
        Folders.Configure(Path.Combine(_root, "data"), Path.Combine(_root, "cache"), package);
        Versions.Reset();
        _host = EngineHost.Create(new ManualClock(), headless: true);
        var start = Versions.InitializeAsync();
        for (int i = 0; i < 30 && !start.isDone; i++)
        {
            _host.Step(0.02);
        }
        if (start.status != OperationStatus.Success)
        {
            throw new InvalidOperationException("The package did not start: " + start.error);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Versions.Reset();
        Directory.Delete(_root, recursive: true);
    }

    [IterationSetup(Targets = [nameof(Cold)])]
    public void MakeCold()
    {
        LetGo();
        // Forgets what the run has checked, so the next open hashes the bundle again.
        Loadable.ClearAll(closeBundles: true);
    }

    [IterationSetup(Targets = [nameof(Reopened)])]
    public void MakeReopened() => LetGo();

    [IterationSetup(Targets = [nameof(Cached), nameof(EngineCopy)])]
    public void MakeCached()
    {
        DestroyCopy();
        _held ??= VersionManager.LoadAndInstance(ViewPath);
    }

    [Benchmark]
    public Node Cold() => _copy = VersionManager.LoadAndInstance(ViewPath);

    [Benchmark]
    public Node Reopened() => _copy = VersionManager.LoadAndInstance(ViewPath);

    [Benchmark(Baseline = true)]
    public Node Cached() => _copy = VersionManager.LoadAndInstance(ViewPath);

    [Benchmark]
    public Node EngineCopy()
    {
        var copy = Node.Instantiate((Node)Asset.Find(ViewPath)!.asset!);
        copy.SetActive(true);
        return _copy = copy;
    }

    /// <summary>Destroys every copy and gives the template back at once (no 30 s delay), then a frame unloads it and closes its bundle.</summary>
    void LetGo()
    {
        DestroyCopy();
        if (_held is not null)
        {
            EngineObject.DestroyImmediate(_held);
            _held = null;
        }
        AssetManager.Instance.CancelDelayedUnloadTimer(ViewPath);
        AssetManager.Instance.ReleaseAndUnloadAsset(ViewPath);
        _host.Step(0.02);
        if (Asset.Find(ViewPath) is not null)
        {
            throw new InvalidOperationException("The view is still loaded.");
        }
    }

    void DestroyCopy()
    {
        if (_copy is not null)
        {
            EngineObject.DestroyImmediate(_copy);
            _copy = null;
        }
        // The walk settles the copies' released references.
        _host.Step(0.02);
    }

    /// <summary>A panel with a title and 18 rows of 10 cells: 200 nodes.</summary>
    static string View()
    {
        const string label = "{ \"component\": \"Label\", \"text\": \"cell\", \"fontSize\": 24, \"width\": 160, \"height\": 40, \"depth\": 2 }";
        const string sprite = "{ \"component\": \"Sprite\", \"spriteName\": \"cell\", \"width\": 160, \"height\": 40, \"depth\": 1 }, { \"component\": \"BoxCollider\", \"size\": [160, 40, 0] }";
        var rows = new List<string>();
        for (int row = 0; row < 18; row++)
        {
            var cells = new List<string>();
            for (int cell = 0; cell < 10; cell++)
            {
                cells.Add($"{{ \"name\": \"Cell{cell}\", \"position\": [{-800 + cell * 180}, 0, 0], \"components\": [ {(cell % 2 == 0 ? label : sprite)} ] }}");
            }
            rows.Add($"{{ \"name\": \"Row{row}\", \"position\": [0, {400 - row * 45}, 0], \"children\": [ {string.Join(", ", cells)} ] }}");
        }
        const string title = "{ \"name\": \"Title\", \"components\": [ { \"component\": \"Label\", \"text\": \"Grid\", \"fontSize\": 40, \"width\": 400, \"height\": 60 } ] }";
        return $"{{ \"name\": \"Grid\", \"layer\": \"UI\", \"components\": [ {{ \"component\": \"Panel\", \"depth\": 1 }} ], \"children\": [ {title}, {string.Join(", ", rows)} ] }}";
    }
}
