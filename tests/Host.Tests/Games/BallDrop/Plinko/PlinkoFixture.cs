using Host.Games.BallDrop;
using Host.Tests.App;
using Platform.Engine;
using Platform.Physics;
using Platform.Widgets;

namespace Host.Tests.Games.BallDrop.Plinko;

/// <summary>
/// A headless engine on a manual clock with temporary folders, the log captured and a fresh
/// physics space; loads the sample board. Puts back every setting a board or the tool changes.
/// </summary>
public sealed class PlinkoFixture : IDisposable
{
    public const double Frame = 1.0 / 30.0;

    readonly TempAppFolders _folders = new();
    readonly bool _logEnabled = EngineLog.Enabled;

    public PlinkoFixture()
    {
        EngineLog.Enabled = true;
        Host = EngineHost.CreateHeadless();
        DetfixPhysicsManager.Discard();
        Log = EngineLog.Capture();
    }

    public EngineHost Host { get; private set; }

    public LogCapture Log { get; }

    public string Data => _folders.Data;

    public static string Repository { get; } = RepositoryRoot.Path;

    public static string SampleBoardFile => Path.Combine(Repository, "content", "sample", "Assets", "Plinko", "Prefabs", "PlinkoBoard.prefab");

    public static string SampleTableFile => Path.Combine(Repository, "content", "sample", "Assets", "Plinko", "Data", "sum.txt");

    /// <summary>The sample board, instanced and through its first frame (pool made, bodies set up).</summary>
    public PlinkoBallManager LoadSampleBoard()
    {
        var template = ViewTemplates.Parse(File.ReadAllText(SampleBoardFile), "PlinkoBoard");
        var node = Node.Instantiate(template);
        node.SetActive(true);
        Host.Step(Frame);
        return node.GetComponent<PlinkoBallManager>()!;
    }

    public void Frames(int count) => Host.Step(Frame, count);

    /// <summary>A fresh engine world and physics space, as a new run of the app would have.</summary>
    public void Restart()
    {
        Host = EngineHost.CreateHeadless();
        DetfixPhysicsManager.Discard();
        PhysicsSettings.AutoSimulation = true;
        PhysicsSettings.AutoSyncTransforms = true;
        DetfixPhysicsOptions.FixedUpdateDuration = 0.01f;
    }

    public void Dispose()
    {
        Log.Dispose();
        DetfixPhysicsManager.Discard();
        PhysicsSettings.AutoSimulation = true;
        PhysicsSettings.AutoSyncTransforms = true;
        DetfixPhysicsOptions.FixedUpdateDuration = 0.01f;
        PlinkoBallManager.CacheBallCount = 100;
        PlinkoBallTestManager.AutoRunSwitch = false;
        PlinkoBallTestManager.isAutoRunData = false;
        EngineHost.CreateHeadless();
        EngineLog.Enabled = _logEnabled;
        _folders.Dispose();
    }
}
