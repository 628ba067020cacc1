using Host.Games.BallDrop;
using PhysicsDrop;

namespace Host.Tests.Games.BallDrop;

public sealed class PhysicsDropTests : IDisposable
{
    // Printed by `dotnet run --project tools/PhysicsDrop -- --steps 2000`. A change to this hash is
    // a change to the physics: every stored shot path recorded before it stops replaying.
    const string DropHash = "3dda8458ce874ad6f7886623046f21499940521fef893d38c4400a3595594a62";

    readonly BallDropFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void The_two_thousand_step_drop_prints_the_recorded_hash()
    {
        DetfixPhysicsManager.Discard();
        Assert.Equal(DropHash, DropRun.Run(steps: 2000, balls: 50));
    }

    [Fact]
    public void A_drop_on_a_space_that_already_holds_bodies_is_refused()
    {
        BallDropFixture.Sphere(null, "Leftover", System.Numerics.Vector3.Zero, 1f).Init();
        Assert.Throws<InvalidOperationException>(() => new PinBoard(DropRun.Pins, 1));
    }
}
