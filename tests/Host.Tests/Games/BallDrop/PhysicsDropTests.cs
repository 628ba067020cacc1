using Host.Games.BallDrop;
using PhysicsDrop;

namespace Host.Tests.Games.BallDrop;

public sealed class PhysicsDropTests : IDisposable
{
    // Printed by `dotnet run --project tools/PhysicsDrop -- --steps 2000`. A change to this hash is
    // a change to the physics: every stored shot path recorded before it stops replaying.
    const string DropHash = "eac1b0555b5e19f5096f7ce4e22bcb4574d148e2c60ebebeffc9094a1c85c2dd";

    readonly BallDropFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void The_two_thousand_step_drop_prints_the_recorded_hash()
    {
        DetfixPhysicsManager.Discard();
        Assert.Equal(DropHash, DropRun.Run(steps: 2000, balls: 50));
    }

    [Fact]
    public void A_step_of_fifty_balls_on_the_board_allocates_nothing_nodes_included()
    {
        var board = new PinBoard(DropRun.Pins, 50);
        for (int i = 0; i < 50; i++)
        {
            board.Fire(i % 5, 5 + i * 7 % 51);
        }
        for (int i = 0; i < 60; i++)
        {
            PinBoard.Step();
        }
        var before = board.Balls[0].Node.Position;

        long allocated = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++)
        {
            PinBoard.Step();
        }
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;

        Assert.Equal(0, allocated);
        Assert.NotEqual(before, board.Balls[0].Node.Position);
    }

    [Fact]
    public void A_drop_on_a_space_that_already_holds_bodies_is_refused()
    {
        BallDropFixture.Sphere(null, "Leftover", System.Numerics.Vector3.Zero, 1f).Init();
        Assert.Throws<InvalidOperationException>(() => new PinBoard(DropRun.Pins, 1));
    }
}
