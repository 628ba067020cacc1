using Host.Games.BallDrop;
using Platform.Engine;

namespace Host.Tests.Games.BallDrop.Plinko;

/// <summary>The shot-way tool's whole automatic run on the sample board, headless on a manual clock.</summary>
public sealed class PlinkoAutoRunTests : IDisposable
{
    readonly PlinkoFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void The_automatic_run_finishes_replays_every_way_without_error_and_writes_the_sample_table_again()
    {
        // The run logs every list several times over; the log stays off as in a tools run.
        EngineLog.Enabled = false;

        var outcome = PlinkoAutoRun.Run(PlinkoFixture.SampleBoardFile, startShotForce: null, maxPasses: 3);

        Assert.Equal(PlinkoAutoRunState.Finished, outcome.State);
        Assert.Equal(0, outcome.ReplayErrors);
        Assert.True(outcome.ReplayFired > 1000);
        Assert.Equal(outcome.ReplayFired, outcome.ReplayVerified);
        // The table the sample ships was written by an earlier run from scratch: this one writes the same bytes.
        Assert.Equal(File.ReadAllBytes(PlinkoFixture.SampleTableFile), File.ReadAllBytes(Path.Combine(_f.Data, "Plinko", "Sum", "sum.txt")));
        Assert.False(File.Exists(Path.Combine(_f.Data, "Plinko", "errorShotDataFile0_0.txt")));
        var table = ShotWayFiles.ReadScriptTable(File.ReadAllText(PlinkoFixture.SampleTableFile));
        for (int r = 1; r <= 17; r++)
        {
            Assert.NotEmpty(table[r]);
        }
    }
}
