/*
 * Flies one stored shot three times, alone, again on the same board and amid a burst on a fresh
 * engine, and compares the flights pose by pose in raw fixed-point values. Fly loads a board and
 * FlyAgainOnTheSameBoard reuses the one it left up; both pass the ball to Track, which steps the
 * host until the ball is recycled. Restart must come between the second and third flights, so that
 * the burst starts in a new space.
 */
using Host.Games.BallDrop;
using Platform.FixedPhysics;
using PlinkoBallGame;

namespace Host.Tests.Games.BallDrop.Plinko;

/// <summary>A stored way on the sample board flies the same raw path step for step whatever else is in the air and wherever the frames fall.</summary>
public sealed class PlinkoDeterminismTests : IDisposable
{
    // A way of hole 9 from the sample's shot table: {1,5,2,52,8}.
    const int Launcher = 1;
    const int Force = 5;
    const int Strength = 52;

    readonly PlinkoFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void One_way_fired_alone_twice_and_inside_a_burst_lands_in_the_same_hole_along_identical_raw_poses()
    {
        var alone = Fly(burst: false, frame: 0.02);
        var again = FlyAgainOnTheSameBoard();
        _f.Restart();
        // A frame of 1/30 s is not a whole number of 0.02 s physics steps, so frames here hold one
        // step or two, unlike the 0.02 s frames above.
        var inBurst = Fly(burst: true, frame: PlinkoFixture.Frame);

        Assert.Equal(RewardResultType.Result9, alone.Result);
        Assert.Equal(8, (int)MathF.Round(alone.Seconds, MidpointRounding.ToEven));
        Assert.True(alone.Poses.Count > 50, "The flight is a real one.");
        Assert.Equal(alone.Result, again.Result);
        Assert.Equal(alone.Result, inBurst.Result);
        Assert.Equal(alone.Poses, again.Poses);
        Assert.Equal(alone.Poses, inBurst.Poses);
        Assert.Equal(alone.Contacts, inBurst.Contacts);
        Assert.Equal(alone.Seconds, inBurst.Seconds);
    }

    (RewardResultType Result, int Contacts, float Seconds, List<(FixedVector3, FixedQuaternion)> Poses) FlyAgainOnTheSameBoard()
    {
        // The board of the first flight is still up: its ball and another go round once more.
        var board = PlinkoBallManager.Instance;
        return Track(board, board.ShotPlinkoBallWithParamAndRe(Launcher, Force, (int)ForceDir.Right, Strength, string.Empty), 0.02, 0);
    }

    (RewardResultType Result, int Contacts, float Seconds, List<(FixedVector3, FixedQuaternion)> Poses) Fly(bool burst, double frame)
    {
        var board = _f.LoadSampleBoard();
        if (burst)
        {
            // Twelve shots, one a frame, go round launchers 1 to 3 with forces 5 to 16 and
            // strengths 0 to 440, switching sides.
            for (int i = 0; i < 12; i++)
            {
                board.ShotPlinkoBallWithParamAndRe(1 + i % 3, 5 + i, 1 + i % 2, 40 * i, string.Empty);
                _f.Host.Step(frame);
            }
        }
        var item = board.ShotPlinkoBallWithParamAndRe(Launcher, Force, (int)ForceDir.Right, Strength, string.Empty);
        return Track(board, item, frame, burst ? 12 : 0);
    }

    (RewardResultType Result, int Contacts, float Seconds, List<(FixedVector3, FixedQuaternion)> Poses) Track(PlinkoBallManager board, PlinkoBallItem item, double frame, int burstAfter)
    {
        var poses = new List<(FixedVector3, FixedQuaternion)>();
        var body = item.Entity!.PhyEntity!;
        void OnPose(FixedBody b)
        {
            // Poses reported after the recycle belong to the pool, not the flight, and would spoil
            // the comparison.
            if (!item.isRecycle)
            {
                poses.Add((b.Position, b.Orientation));
            }
        }
        body.PoseUpdated += OnPose;
        try
        {
            // The limit, 40 s of engine time at 0.02 s a frame, makes a stuck ball fail the check
            // below instead of looping for ever.
            for (int i = 0; i < 2000 && !item.isRecycle; i++)
            {
                _f.Host.Step(frame);
                if (i < burstAfter)
                {
                    board.ShotPlinkoBallWithParamAndRe(3 - i % 3, 20 - i, 2 - i % 2, 35 * i, string.Empty);
                }
            }
        }
        finally
        {
            // The body returns to the pool with its ball and may be fired again by the next
            // flight; a handler left on it would add poses to a finished list.
            body.PoseUpdated -= OnPose;
        }
        Assert.True(item.isRecycle);
        Assert.Same(board.ballPoolTF, item.Node.Parent);
        return (item.dataS.resultType, item.dataS.contactTimes, item.dataS.durationTime, poses);
    }
}
