using Host.Games.BallDrop;
using PhysicsDrop;
using Platform.FixedPhysics;

namespace Host.Tests.Games.BallDrop;

/// <summary>A shot's raw path depends on the shot alone: not on other balls in flight, on which pooled ball flies it, or on an earlier flight of that ball.</summary>
public sealed class BallIndependenceTests : IDisposable
{
    const int Launcher = 1;
    const int Force = 23;
    const int PathSteps = 700;

    readonly BallDropFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void A_shot_flies_the_same_raw_path_alone_among_fifty_as_another_pooled_ball_and_after_an_earlier_flight()
    {
        var alone = Alone();

        Assert.Equal(alone, AmongFifty());
        Assert.Equal(alone, AsAnotherPooledBall());
        Assert.Equal(alone, AfterAnEarlierFlight());
        // The path is a real one: it touched pins and ended far from where it started.
        Assert.NotEqual(alone[0], alone[^1]);
    }

    List<(FixedVector3, FixedQuaternion)> Alone()
    {
        var board = Fresh(balls: 50);
        var ball = board.Fire(Launcher, Force);
        return Record(ball);
    }

    List<(FixedVector3, FixedQuaternion)> AmongFifty()
    {
        var board = Fresh(balls: 50);
        for (int i = 0; i < 30; i++)
        {
            board.Fire(i % 5, 5 + i * 3 % 40);
            PinBoard.Step();
        }
        var ball = board.Fire(Launcher, Force);
        var path = new List<(FixedVector3, FixedQuaternion)>();
        for (int step = 0; step < PathSteps; step++)
        {
            if (step < 19)
            {
                board.Fire(step % 5, 50 - step);
            }
            PinBoard.Step();
            path.Add(PinBoard.PoseOf(ball));
        }
        return path;
    }

    List<(FixedVector3, FixedQuaternion)> AsAnotherPooledBall()
    {
        var board = Fresh(balls: 50);
        var ball = board.Balls[7];
        board.Fire(ball, Launcher, Force);
        return Record(ball);
    }

    List<(FixedVector3, FixedQuaternion)> AfterAnEarlierFlight()
    {
        var board = Fresh(balls: 50);
        var ball = board.Fire(3, 41);
        for (int step = 0; step < 250; step++)
        {
            PinBoard.Step();
        }
        Assert.NotEqual(FixedVector3.Zero, ball.PhyEntity!.AngularVelocity);
        board.GiveBack(ball);
        PinBoard.Step();
        PinBoard.Step();
        board.Fire(ball, Launcher, Force);
        return Record(ball);
    }

    PinBoard Fresh(int balls)
    {
        DetfixPhysicsManager.Discard();
        Platform.Engine.EngineHost.CreateHeadless();
        return new PinBoard(DropRun.Pins, balls);
    }

    static List<(FixedVector3, FixedQuaternion)> Record(DetfixPhysicsBaseEntity ball)
    {
        var path = new List<(FixedVector3, FixedQuaternion)>();
        for (int step = 0; step < PathSteps; step++)
        {
            PinBoard.Step();
            path.Add(PinBoard.PoseOf(ball));
        }
        return path;
    }
}
