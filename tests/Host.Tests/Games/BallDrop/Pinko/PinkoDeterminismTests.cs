/*
 * Proves that a shot's flight depends on its own parameters and not on frame length, earlier use
 * of the board or other balls in the air. Shoot fires the same way each time, and Track steps the
 * engine until that ball is back in the pool, collecting its poses as it goes. The solo flights
 * share one board, while the burst flight runs after a Restart.
 */
using Host.Games.BallDrop;
using Platform.FixedPhysics;
using PinkoBallGame;

namespace Host.Tests.Games.BallDrop.Pinko;

/// <summary>A way on the older sample board flies the same raw path step for step, alone or among other balls, on a fresh board or a used one.</summary>
public sealed class PinkoDeterminismTests : IDisposable
{
    const int Launcher = 2;
    const int Force = 40;
    const int Strength = 52;

    readonly PinkoFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void One_way_fired_alone_twice_and_inside_a_burst_lands_in_the_same_hole_along_identical_raw_poses()
    {
        var board = _f.LoadSampleBoard();
        var alone = Track(board, Shoot(board), PinkoFixture.Frame, 0);
        // A frame of 0.02 seconds holds a different number of 0.01 second physics steps than one
        // of 1/30, so equal poses show that the path follows steps and not frames.
        var again = Track(board, Shoot(board), 0.02, 0);
        _f.Restart();
        board = _f.LoadSampleBoard();
        for (int i = 0; i < 12; i++)
        {
            // Each earlier ball gets another way: for i = 7 it is launcher 2, force 27, direction
            // 2 and strength 280.
            board.ShotPinkoBallWithParamAndRe(i % 5, 20 + i, 1 + i % 2, 40 * i, string.Empty);
            _f.Host.Step(PinkoFixture.Frame);
        }
        var inBurst = Track(board, Shoot(board), PinkoFixture.Frame, 12);

        // A real result and more than 50 poses keep the comparisons below from passing on empty
        // flights.
        Assert.NotEqual(RewardResultType.Empty, alone.Result);
        Assert.True(alone.Poses.Count > 50, "The flight is a real one.");
        Assert.Equal(alone.Result, again.Result);
        Assert.Equal(alone.Result, inBurst.Result);
        Assert.Equal(alone.Contacts, inBurst.Contacts);
        Assert.Equal(alone.Seconds, again.Seconds);
        Assert.Equal(alone.Seconds, inBurst.Seconds);
        Assert.Equal(alone.Poses, again.Poses);
        Assert.Equal(alone.Poses, inBurst.Poses);
    }

    static PinkoBallItem Shoot(PinkoBallManager board) =>
        board.ShotPinkoBallWithParamAndRe(Launcher, Force, (int)ForceDir.Right, Strength, string.Empty);

    (RewardResultType Result, int Contacts, float Seconds, List<(FixedVector3, FixedQuaternion)> Poses) Track(PinkoBallManager board, PinkoBallItem item, double frame, int burstAfter)
    {
        var poses = new List<(FixedVector3, FixedQuaternion)>();
        var body = item.Entity!.PhyEntity!;
        void OnPose(FixedBody b)
        {
            // Poses reported once the ball is out of play, such as its move to the pool, are not
            // part of the flight.
            if (item.InPlay)
            {
                poses.Add((b.Position, b.Orientation));
            }
        }
        body.PoseUpdated += OnPose;
        try
        {
            // The bound is 100 game seconds at 1/30 and 60 at 0.02; a ball still flying then fails
            // the InPlay assertion below.
            for (int i = 0; i < 3000 && item.InPlay; i++)
            {
                _f.Host.Step(frame);
                if (i < burstAfter)
                {
                    board.ShotPinkoBallWithParamAndRe(4 - i % 5, 50 - i, 2 - i % 2, 35 * i, string.Empty);
                }
            }
        }
        finally
        {
            // The ball and its body are pooled, so a handler left behind would add a later
            // flight's poses to this list.
            body.PoseUpdated -= OnPose;
        }
        Assert.False(item.InPlay);
        Assert.Same(board.ballPoolTF, item.Node.Parent);
        return (item.dataS.resultType, item.dataS.contactTimes, item.dataS.durationTime, poses);
    }
}
