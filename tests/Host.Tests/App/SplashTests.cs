using System.Collections;
using Host.App;
using Host.Content;
using Host.Tests.UI;
using Platform.Audio;
using Platform.Engine;
using Platform.Skeleton;

namespace Host.Tests.App;

/// <summary>
/// The splash on the fake clock (frames of 0.1 s) over the packaged content, whose jingle it
/// plays on the silent device. "Game" is a stand-in scene whose load is ready at a chosen time.
/// </summary>
public sealed class SplashTests : IDisposable
{
    const double Frame = 0.1;

    const string Intro = """
        { "slots": [ { "name": "logo" } ],
          "animations": [
            { "name": "intro", "duration": 2.0, "events": [ { "name": "audio", "time": 0.3 } ] },
            { "name": "quiet", "duration": 2.0, "events": [ { "name": "flash", "time": 0.3 } ] } ] }
        """;

    readonly UIFixture _f = new();
    readonly NullAudioDevice _audio = (NullAudioDevice)AudioDevice.Open(headless: true);
    double _readyAt;
    double _switchedAt = -1;

    public SplashTests()
    {
        ContentLoaders.Register();
        SceneManager.SceneLoaded += OnSceneLoaded;
    }

    public void Dispose()
    {
        SceneManager.SceneLoaded -= OnSceneLoaded;
        AudioDevice.Close();
        _f.Dispose();
    }

    void OnSceneLoaded(Scene scene)
    {
        if (scene.Name == GameScenes.Game)
        {
            _switchedAt = Time.TimeSinceStart;
        }
    }

    IEnumerator LoadUntilReady()
    {
        while (Time.TimeSinceStart < _readyAt - 1e-9)
        {
            yield return null;
        }
    }

    /// <summary>A "Game" that is ready at <paramref name="readyAt"/> seconds, and a splash built by <paramref name="build"/>.</summary>
    StartGame Splash(double readyAt, Action<Node> build)
    {
        _readyAt = readyAt;
        SceneManager.Register(GameScenes.Game, static _ => new Node("GameRoot"), LoadUntilReady);
        SceneManager.Register(GameScenes.Splash, _ => build(new Node("StartGame")));
        SceneManager.LoadScene(GameScenes.Splash);
        return Node.Find("StartGame")!.GetComponent<StartGame>()!;
    }

    static void WithIntro(Node node, string animation)
    {
        var skeleton = node.AddComponent<SkeletonAnimation>();
        skeleton.skeletonData = SkeletonData.Parse(Intro, "Intro");
        skeleton.animationName = animation;
        node.AddComponent<AudioSource>();
        node.AddComponent<StartGame>();
    }

    void RunUntilSwitched(double limit = 10)
    {
        while (_switchedAt < 0 && Time.TimeSinceStart < limit)
        {
            _f.Host.Step(Frame);
        }
    }

    [Theory]
    // "Game" ready at (s), the earliest switch: at least 3.3 s after the splash started
    [InlineData(1.0, 3.3)]
    [InlineData(5.0, 5.0)]
    public void The_switch_waits_for_the_load_and_the_minimum_time_whichever_is_last(double readyAt, double earliest)
    {
        var splash = Splash(readyAt, node => WithIntro(node, "intro"));

        RunUntilSwitched();

        double expected = Math.Max(readyAt, splash.beginTime + StartGame.MinimumSeconds);
        Assert.InRange(_switchedAt, expected - 1e-6, expected + Frame + 1e-6);
        Assert.True(_switchedAt >= earliest - 1e-6, $"switched at {_switchedAt}");
        Assert.Equal(GameScenes.Game, SceneManager.ActiveScene.Name);
        Assert.NotNull(Node.Find("GameRoot"));
        Assert.False(splash.IsAlive);
        Assert.Equal(1f, splash.progressValue);
    }

    [Fact]
    public void The_audio_event_plays_the_jingle_once()
    {
        var splash = Splash(1.0, node => WithIntro(node, "intro"));

        _f.Host.Step(Frame, 3);
        Assert.Empty(_audio.Played);
        _f.Host.Step(Frame, 2);

        Assert.Equal(["murvelo"], _audio.Played);
        Assert.Equal("murvelo", splash.audioSource!.clip!.Name);
        RunUntilSwitched();
        Assert.Single(_audio.Played);
    }

    [Fact]
    public void An_intro_without_the_audio_event_plays_no_sound_and_switches_all_the_same()
    {
        var splash = Splash(1.0, node => WithIntro(node, "quiet"));

        RunUntilSwitched();

        Assert.Empty(_audio.Played);
        Assert.InRange(_switchedAt, splash.beginTime + StartGame.MinimumSeconds - 1e-6, splash.beginTime + StartGame.MinimumSeconds + Frame + 1e-6);
    }

    [Fact]
    public void A_splash_without_its_skeleton_says_so_and_loads_the_main_scene_as_soon_as_it_is_ready()
    {
        Splash(1.0, node => node.AddComponent<StartGame>());

        RunUntilSwitched();

        Assert.True(_f.Log.Contains(LogType.Error, "The splash has no skeleton animation"));
        Assert.InRange(_switchedAt, 1.0 - 1e-6, 1.0 + Frame + 1e-6);
        Assert.Empty(_audio.Played);
    }

    [Fact]
    public void The_packaged_splash_plays_its_intro_with_the_jingle_and_goes_on_to_Game()
    {
        GameScenes.Register();
        // The real "Game" would start the whole app; a stand-in takes its place.
        SceneManager.Register(GameScenes.Game, static _ => new Node("GameRoot"));
        SceneManager.LoadScene(GameScenes.Splash);
        var skeleton = Node.Find("StartGame")!.GetComponent<SkeletonAnimation>()!;

        _f.Host.Step(Frame);
        var entry = skeleton.state!.GetCurrent(0)!;
        Assert.Equal((skeleton.animationName, false), (entry.Animation.Name, entry.Loop));
        Assert.Contains(entry.Animation.Events, e => e.Name == StartGame.AudioEventName);
        Assert.True(entry.Animation.Duration < StartGame.MinimumSeconds);
        RunUntilSwitched();

        Assert.Equal(["murvelo"], _audio.Played);
        Assert.InRange(_switchedAt, 0.1 + StartGame.MinimumSeconds - 1e-6, 0.1 + StartGame.MinimumSeconds + Frame + 1e-6);
        Assert.False(_f.Log.Contains(LogType.Error, ""));
        Assert.False(_f.Log.Contains(LogType.Warning, ""));
    }
}
