using System.Numerics;
using Host.Games.BallDrop;
using Host.Tests.App;
using Host.Tests.Games.BallDrop.Plinko;
using Platform.Audio;
using Platform.Engine;
using Platform.FixedPhysics;
using Platform.Physics;
using Platform.Widgets;

namespace Host.Tests.Games.BallDrop.Pinko;

/// <summary>
/// A headless engine on a manual clock with temporary folders, the log captured, a fresh physics
/// space and a silent sound device that lists what was played; loads the sample board or a tiny
/// one. Puts back every setting a board or the tool changes.
/// </summary>
public sealed class PinkoFixture : IDisposable
{
    public const double Frame = 1.0 / 30.0;

    readonly TempAppFolders _folders = new();
    readonly bool _logEnabled = EngineLog.Enabled;
    readonly IAudioDevice _oldAudio = AudioDevice.Current;

    public PinkoFixture()
    {
        EngineLog.Enabled = true;
        Host = EngineHost.CreateHeadless();
        DetfixPhysicsManager.Discard();
        Audio = new NullAudioDevice();
        AudioDevice.Current = Audio;
        // The sample board's sprites name an atlas; the app has its loaders before any board loads.
        global::Host.Content.ContentLoaders.Register();
        Log = EngineLog.Capture();
    }

    public EngineHost Host { get; private set; }

    public LogCapture Log { get; }

    public NullAudioDevice Audio { get; }

    public string Data => _folders.Data;

    public static string SampleBoardFile => Path.Combine(PlinkoFixture.Repository, "content", "sample", "Assets", "Pinko", "Prefabs", "PinkoBoard.prefab");

    /// <summary>The sample board, instanced and through its first frame.</summary>
    public PinkoBallManager LoadSampleBoard() => Load(File.ReadAllText(SampleBoardFile));

    /// <summary>
    /// Five launchers over one wide result hole (Result1) and nothing else: every ball lands a
    /// fraction of a second after its shot, so a whole sweep is cheap.
    /// </summary>
    public const string TinyBoard = """
        {"name": "TinyBoard", "components": [{"component": "PinkoBallManager", "pinkoBallPre": {"ref": "Templates/Ball"},
          "shotPosList": [{"ref": "L0"}, {"ref": "L1"}, {"ref": "L2"}, {"ref": "L3"}, {"ref": "L4"}]}],
         "children": [
          {"name": "Templates", "active": false, "children": [{"name": "Ball", "components": [
            {"component": "SphereCollider", "radius": 14},
            {"component": "DetfixPhysicsSphereEntity", "mass": 50, "useSingleGravity": true, "customGroupType": "PinkoBallGroup"},
            {"component": "PinkoBallItem"}]}]},
          {"name": "L0", "position": [-200, 0, 0]}, {"name": "L1", "position": [-100, 0, 0]}, {"name": "L2", "position": [0, 0, 0]},
          {"name": "L3", "position": [100, 0, 0]}, {"name": "L4", "position": [200, 0, 0]},
          {"name": "Hole", "position": [0, -60, 0], "components": [
            {"component": "BoxCollider", "size": [600, 40, 60], "isTrigger": true},
            {"component": "DetfixPhysicsBoxEntity", "isStatic": true},
            {"component": "PinkoBallRewardHoleNode", "nodeType": "ResultNode", "rewardResultType": "Result1"}]},
          {"name": "Pool", "position": [2000, 2000, 0]}]}
        """;

    public PinkoBallManager LoadTinyBoard() => Load(TinyBoard);

    public PinkoBallManager Load(string templateText)
    {
        var node = Node.Instantiate(ViewTemplates.Parse(templateText, "PinkoBoard"));
        node.SetActive(true);
        Host.Step(Frame);
        return node.GetComponent<PinkoBallManager>()!;
    }

    /// <summary>A launcher far from every board node, so only contact ends given by hand reach its balls.</summary>
    public static Node FarLauncher(PinkoBallManager board)
    {
        var launcher = new Node("FarLauncher");
        launcher.SetParent(board.Node, keepWorld: false);
        launcher.LocalPosition = new Vector3(5000, 5000, 0);
        return launcher;
    }

    /// <summary>A contact of the ball with the node made in this flight and then ended, as the physics step reports them.</summary>
    public static void Touch(PinkoBallItem item, PinkoBallNode node)
    {
        var other = Body(node);
        item.ContactCreatedNotify(item.Entity!.PhyEntity!, other, default, default);
        item.ConllisionEndedNotify(item.Entity!.PhyEntity!, other, default);
    }

    /// <summary>A body standing for the node in hand-made contacts, the same one for every call with that node.</summary>
    public static FixedBody Body(PinkoBallNode node)
    {
        if (!s_bodies.TryGetValue(node, out var body))
        {
            body = new SphereBody(FixedVector3.Zero, Fixed64.One);
            body.SetSceneNode(node.Node);
            s_bodies.Add(node, body);
        }
        return body;
    }

    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<PinkoBallNode, FixedBody> s_bodies = new();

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
        PinkoBallManager.CacheBallCount = 40;
        EngineHost.CreateHeadless();
        AudioDevice.Current = _oldAudio;
        EngineLog.Enabled = _logEnabled;
        _folders.Dispose();
    }
}
