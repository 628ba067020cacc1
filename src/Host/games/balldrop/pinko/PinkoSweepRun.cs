using System.Diagnostics;
using Platform.Engine;
using Platform.Widgets;

namespace Host.Games.BallDrop;

/// <summary>
/// The older board's sweep outside the app: a board template set up in a headless engine on a
/// manual clock, frames of a fixed length stepped as fast as they go, one or both phases swept
/// and, when asked, one chunk replayed. A full sweep is about 2.5 hours of game time. The caller
/// configures the folders (the files go to the persistent data folder) and owns the process:
/// this replaces the engine world.
/// </summary>
public static class PinkoSweepRun
{
    /// <summary>The frame of a run: the app's 30 frames a second.</summary>
    public const double FrameSeconds = 1.0 / 30.0;

    /// <summary>What a run is asked to do.</summary>
    /// <param name="Low">Start with the Low phase (and chain into High); else the High phase alone.</param>
    /// <param name="HighToo">With <paramref name="Low"/>, go on into the High phase as the tool does.</param>
    /// <param name="Replay">A way file under the data folder to replay after the sweep, or none.</param>
    public sealed record Settings(bool Low, bool HighToo, int Launchers, int StartShotForce, int MaxShotForce, string? Replay, double GameSecondsBound);

    /// <summary>How a run ended.</summary>
    public sealed record Outcome(bool Finished, int Chunks, int Replayed, int ReplayErrors, double GameSeconds, TimeSpan WallTime);

    public static Outcome Run(string boardTemplateFile, Settings settings)
    {
        var watch = Stopwatch.StartNew();
        string template = File.ReadAllText(boardTemplateFile);
        bool swept = false;
        void OnSwept(bool wasLow)
        {
            if (!wasLow || !settings.HighToo)
            {
                swept = true;
            }
        }
        var (host, board, tool) = SetUp(template);
        double gameSeconds;
        int chunks;
        tool.PhaseSwept += OnSwept;
        try
        {
            tool.sweepLauncherCount = settings.Launchers;
            tool.startShotForce = settings.StartShotForce;
            tool.maxShotForce = settings.MaxShotForce;
            if (settings.Low)
            {
                tool.RunLowData();
            }
            else
            {
                tool.RunHighData();
            }
            while (!swept && Time.TimeSinceStart < settings.GameSecondsBound)
            {
                host.Step(FrameSeconds);
            }
            // The last balls of the sweep land meanwhile, each one a chunk of its own.
            for (int i = 0; i < (int)(PinkoBallItem.RecycleSeconds / FrameSeconds); i++)
            {
                host.Step(FrameSeconds);
            }
            chunks = tool.printId;
            gameSeconds = Time.TimeSinceStart;
        }
        finally
        {
            tool.PhaseSwept -= OnSwept;
            TearDown(host, board, tool);
        }
        if (!swept || settings.Replay is not { } file)
        {
            return new Outcome(swept, chunks, 0, 0, gameSeconds, watch.Elapsed);
        }

        // The replay runs on a fresh board, as a later run of the tool would: nothing of the
        // sweep (a High phase it chains into, balls still about) may land among its balls.
        bool replayed = false;
        void OnReplayEnded() => replayed = true;
        (host, board, tool) = SetUp(template);
        tool.ReplayEnded += OnReplayEnded;
        try
        {
            tool.jsonFilePath = file;
            tool.StartTestRun();
            replayed = tool.testListDataClass is null;
            while (!replayed && Time.TimeSinceStart < settings.GameSecondsBound)
            {
                host.Step(FrameSeconds);
            }
            return new Outcome(replayed, chunks, tool.testListDataClass?.List.Count ?? 0, tool.errorShotDataClass.List.Count, gameSeconds + Time.TimeSinceStart, watch.Elapsed);
        }
        finally
        {
            tool.ReplayEnded -= OnReplayEnded;
            TearDown(host, board, tool);
        }
    }

    static (EngineHost Host, Node Board, PinkoBallTestManager Tool) SetUp(string templateText)
    {
        var host = EngineHost.CreateHeadless(new ManualClock());
        DetfixPhysicsManager.Discard();
        // Parsed in the engine world it is used in: a new world ends the nodes of the last.
        var board = Node.Instantiate(ViewTemplates.Parse(templateText, "PinkoBoard"));
        board.SetActive(true);
        host.Step(FrameSeconds);
        return (host, board, PinkoBallTestManager.Instance);
    }

    static void TearDown(EngineHost host, Node board, PinkoBallTestManager tool)
    {
        EngineObject.Destroy(board);
        EngineObject.Destroy(tool.Node);
        host.Step(FrameSeconds);
        DetfixPhysicsManager.Discard();
    }
}
