using Host.App;
using Host.UI;
using Platform.Engine;
using Platform.Services;
using Platform.Skeleton;
using Tessera;

namespace Host.Tests.UI.Anim;

/// <summary>The sample content's lobby effects, run headless by the sample's own scripts over the packaged content.</summary>
public sealed class SampleEffectsTests : IDisposable
{
    readonly bool _logWas = EngineLog.Enabled;
    readonly string _previousData = Folders.PersistentData;
    readonly string _previousCache = Folders.Cache;
    readonly string _previousContent = Folders.Content;
    readonly string _root = Directory.CreateTempSubdirectory("sample-effects-").FullName;
    readonly EngineHost _host;
    readonly LogCapture _log;

    public SampleEffectsTests()
    {
        Folders.Configure(Path.Combine(_root, "data"), Path.Combine(_root, "cache"), Path.Combine(AppContext.BaseDirectory, "content"));
        Preferences.Close();
        ServiceJournal.PathOverride = Path.Combine(_root, "journal.jsonl");
        AppData.ResetForTests();
        Util.ResetForTests();
        IMO.OnRelease();
        EngineLog.Enabled = true;
        VidorIrazud.ForceEngineLog = true;
        _host = EngineHost.CreateHeadless();
        _log = EngineLog.Capture();
        GameScenes.Register();
        SceneManager.LoadScene(GameScenes.Game);
    }

    public void Dispose()
    {
        if (VidorIrazud.Instance is { IsAlive: true } root)
        {
            root.RemoveAllModules();
        }
        _host.Shutdown();
        // Where each bundle was found (this class's data folder among them) is kept for the rest of the run.
        Parcelio.Versions.Reset();
        _log.Dispose();
        IMO.OnRelease();
        VidorIrazud.ForceEngineLog = false;
        EngineLog.Enabled = _logWas;
        Preferences.Close();
        AppData.ResetForTests();
        Util.ResetForTests();
        ServiceJournal.PathOverride = null;
        Folders.Configure(_previousData, _previousCache, _previousContent);
        Directory.Delete(_root, recursive: true);
    }

    [Fact]
    public void The_sparkle_finishes_and_plays_again_and_the_mascot_bounces_and_waves_as_the_scripts_say()
    {
        // About five seconds at 30 frames a second.
        _host.Step(1.0 / 30, 150);

        var sparkle = Node.Find("Sparkle")!.GetComponent<FrameAnimPlayer>()!;
        var mascot = Node.Find("Mascot")!.GetComponent<SkeletonAnimation>()!;
        Assert.True(_log.Contains(LogType.Log, "Sample sparkle: finished, again in 1.5 s"));
        Assert.True(_log.Contains(LogType.Log, "Sample mascot: 4 bounces, waving for 1.2 s"));
        // Replayed after its finish: waiting out the new start delay, or playing its one pass.
        Assert.Contains(sparkle.state, new[] { FrameAnimPlayState.Ready, FrameAnimPlayState.Playing, FrameAnimPlayState.End });
        Assert.Equal(1.5f, sparkle.StartDelay);
        Assert.Equal("bounce", mascot.AnimationName);
        // One atlas page, one copy: cut to the one clipping panel around it.
        Assert.Equal("Hidden/Unlit/Skeleton 1", Assert.Single(mascot.CustomMaterialOverride).Value.shader.Name);
        // No content server runs here, so the sample's background download of its optional group
        // fails; that is its own road, tested elsewhere. Nothing else may go wrong.
        Assert.Empty(_log.Entries.Where(e => e.Type is LogType.Error or LogType.Exception && !e.Condition.StartsWith("Unable to download", StringComparison.Ordinal)).Select(e => e.Condition));
    }
}
