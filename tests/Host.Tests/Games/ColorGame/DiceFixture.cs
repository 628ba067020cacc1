using Host.Games.ColorGame;
using Platform.Engine;
using Platform.Physics;

namespace Host.Tests.Games.ColorGame;

/// <summary>A headless engine on a manual clock with the log captured; runs dice scenes one fixed step a frame.</summary>
public sealed class DiceFixture : IDisposable
{
    // One fixed step per frame, so the tray's per-frame spin and the record's fixed steps interleave evenly.
    public const double Step = 0.02;

    readonly XorShift128 _random = EngineRandom.State;

    public DiceFixture()
    {
        EngineLog.Enabled = true;
        Host = EngineHost.CreateHeadless();
        Log = EngineLog.Capture();
    }

    public EngineHost Host { get; }

    public LogCapture Log { get; }

    public void Frames(int count) => Host.Step(Step, count);

    /// <summary>Frames until the scene leaves Playing, at most 20 game seconds; answers the frames run.</summary>
    public int RunToJudgement(ColorGameScene scene)
    {
        int frames = 0;
        while (scene.State == ColorGameScene.ColorGameState.Playing && frames < 1000)
        {
            Host.Step(Step);
            frames++;
        }
        return frames;
    }

    public void Dispose()
    {
        Log.Dispose();
        EngineRandom.State = _random;
        PhysicsSettings.AutoSimulation = true;
        PhysicsSettings.AutoSyncTransforms = true;
        EngineHost.CreateHeadless();
    }
}
