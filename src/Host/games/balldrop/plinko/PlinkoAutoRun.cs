using System.Diagnostics;
using Host.App;
using Platform.Engine;
using Platform.Widgets;

namespace Host.Games.BallDrop;

/// <summary>
/// The shot-way tool's automatic run outside the app: a board template set up in a headless
/// engine on a manual clock, frames of a fixed length stepped as fast as they go, the stored
/// switch set and the tool made, until the run ends. One pass is about 12.5 minutes of game time,
/// which real-time pacing would make a CI job of hours. The caller configures the folders (the
/// files go to the persistent data folder) and owns the process: this replaces the engine world.
/// </summary>
public static class PlinkoAutoRun
{
    /// <summary>The frame of a run: the app's 30 frames a second.</summary>
    public const double FrameSeconds = 1.0 / 30.0;

    /// <summary>Game time one pass may take at most, with the replay and the exports (a guard, never reached by a working board).</summary>
    public const double SecondsPerPassBound = 3600;

    /// <summary>How a run ended.</summary>
    /// <param name="SweepWallTime">Wall time until the replay began (the whole run when it never did): the passes' share.</param>
    public sealed record Outcome(PlinkoAutoRunState State, int Passes, int ReplayFired, int ReplayVerified, int ReplayErrors, int ReplayLost, double GameSeconds, TimeSpan WallTime, TimeSpan SweepWallTime);

    /// <summary>Runs the automatic run on the board template at <paramref name="boardTemplateFile"/>.</summary>
    /// <param name="startShotForce">The first shot force, given as the tool's environment variable would give it; none keeps the tool's.</param>
    /// <param name="maxPasses">Passes before the run gives up.</param>
    public static Outcome Run(string boardTemplateFile, string? startShotForce, int maxPasses)
    {
        var clock = new ManualClock();
        var host = EngineHost.CreateHeadless(clock);
        DetfixPhysicsManager.Discard();
        string? oldForce = Environment.GetEnvironmentVariable(PlinkoBallTestManager.StartShotForceVariable);
        bool oldSwitch = PlinkoBallTestManager.AutoRunSwitch;
        PlinkoAutoRunState? ended = null;
        void OnEnded(PlinkoAutoRunState state) => ended = state;
        PlinkoBallTestManager.AutoRunEnded += OnEnded;
        var watch = Stopwatch.StartNew();
        try
        {
            Environment.SetEnvironmentVariable(PlinkoBallTestManager.StartShotForceVariable, startShotForce);
            PlinkoBallTestManager.AutoRunSwitch = true;
            PersistentDataMgr.SetInt(PlinkoBallTestManager.RunDataKey, 1);
            var template = ViewTemplates.Parse(File.ReadAllText(boardTemplateFile), "PlinkoBoard");
            var board = Node.Instantiate(template);
            board.SetActive(true);
            var tool = PlinkoBallTestManager.Instance;
            tool.maxPasses = maxPasses;
            double bound = SecondsPerPassBound * Math.Max(1, maxPasses);
            TimeSpan? sweeps = null;
            while (ended is null && Time.TimeSinceStart < bound)
            {
                host.Step(FrameSeconds);
                if (sweeps is null && tool.isInDataCheck)
                {
                    sweeps = watch.Elapsed;
                }
            }
            var state = ended ?? PlinkoAutoRunState.PassLimit;
            var outcome = new Outcome(state, tool.PassNumber, tool.ReplayFired, tool.ReplayVerified, tool.ReplayErrors, tool.ReplayLost, Time.TimeSinceStart, watch.Elapsed, sweeps ?? watch.Elapsed);
            EngineObject.Destroy(board);
            EngineObject.Destroy(tool.Node);
            host.Step(FrameSeconds);
            return outcome;
        }
        finally
        {
            PlinkoBallTestManager.AutoRunEnded -= OnEnded;
            PlinkoBallTestManager.AutoRunSwitch = oldSwitch;
            PlinkoBallTestManager.isAutoRunData = false;
            Environment.SetEnvironmentVariable(PlinkoBallTestManager.StartShotForceVariable, oldForce);
            DetfixPhysicsManager.Discard();
        }
    }
}
