using Game.SaBong;
using Host.Games.Cockfight;
using Host.Tests.App;
using Host.UI;
using Platform.Audio;
using Platform.Engine;
using Platform.Tweening;

namespace Host.Tests.Games.Cockfight;

/// <summary>
/// A headless engine on a manual clock with the packaged content's built-in resources (the UI
/// root, the atlases), the sample's cockfight templates behind <see cref="FightContent"/>, the
/// silent sound device and the engine log captured. <see cref="Scene"/> instances the fight
/// scene, whose director is then <see cref="Director"/>.
/// </summary>
internal sealed class FightFixture : IDisposable
{
    public const string ScenePath = "Assets/SaBong/Art/Prefabs/SaBongScene.prefab";

    public const int DefaultSeed = 20240601;

    readonly TempAppFolders _folders = new();
    readonly IFightContent _previousContent = FightContent.Current;

    public FightFixture()
    {
        EngineLog.Enabled = true;
        Clock = new ManualClock();
        Host = EngineHost.CreateHeadless(Clock);
        Log = EngineLog.Capture();
        Folders.Configure(_folders.Data, _folders.Cache, Path.Combine(AppContext.BaseDirectory, "content"));
        Audio = (NullAudioDevice)AudioDevice.Open(headless: true);
        Content = new SampleFightContent();
        FightContent.Current = Content;
        IMO.OnRelease();
        EngineRandom.InitState(7);
    }

    public ManualClock Clock { get; }

    public EngineHost Host { get; }

    public LogCapture Log { get; }

    public NullAudioDevice Audio { get; }

    public SampleFightContent Content { get; }

    public Node? SceneNode { get; private set; }

    public SaBongControl Director => SaBongControl.Instance ?? throw new InvalidOperationException("No director.");

    /// <summary>Instances the fight scene at the root of the active scene.</summary>
    public SaBongControl Scene()
    {
        var holder = new Node("Fight");
        SceneNode = Content.LoadAndInstance(ScenePath, holder);
        return SceneNode.GetComponent<SaBongControl>()!;
    }

    /// <summary>The scene, both fighters (ids 1 and 2) set up with the seed and 1000 hit points each.</summary>
    public SaBongControl SetUp(int seed = DefaultSeed, int hp = 1000)
    {
        var director = Scene();
        director.ResetGame(1, 2, seed);
        director.InitCockData(0, hp, 1, 3, 1);
        director.InitCockData(1, hp, 1, 3, 1);
        // One frame, so every component has started and the next frame's fixed steps reach them all.
        Frame(0.02);
        return director;
    }

    public void Frame(double seconds = 1.0 / 30) => Host.Step(seconds);

    /// <summary>The stream a fighter's state was seeded with, made anew from the fight's seed (states in registration order).</summary>
    public static Randomf StateStream(int fightSeed, int slot, int registration)
    {
        var director = new Randomf(fightSeed);
        int fighterSeed = director.Range(1000000, int.MaxValue);
        if (slot == 1)
        {
            fighterSeed = director.Range(1000000, int.MaxValue);
        }
        var fighter = new Randomf(fighterSeed);
        int stateSeed = 0;
        for (int i = 0; i <= registration; i++)
        {
            stateSeed = fighter.Range(1000000, int.MaxValue);
        }
        return new Randomf(stateSeed);
    }

    /// <summary>Frames of the given length until at least that many real seconds have passed.</summary>
    public void Seconds(double seconds, double frame = 0.02)
    {
        int frames = (int)Math.Round(seconds / frame);
        for (int i = 0; i < frames; i++)
        {
            Host.Step(frame);
        }
    }

    public void Dispose()
    {
        Tweens.KillAll();
        Time.TimeScale = 1;
        FightContent.Current = _previousContent;
        AudioDevice.Close();
        IMO.OnRelease();
        Log.Dispose();
        _folders.Dispose();
    }
}
