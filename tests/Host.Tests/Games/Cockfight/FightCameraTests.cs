using System.Numerics;
using Game.SaBong;

namespace Host.Tests.Games.Cockfight;

/// <summary>The fight camera: its fly-in, its follow distance, and its swing round fighters that line up with the view.</summary>
public sealed class FightCameraTests : IDisposable
{
    readonly FightFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Theory]
    [InlineData(0f, 0f, 1f, 1f, 0f, 0f)]
    [InlineData(0f, 0f, 1f, -1f, 0f, 1f)]
    [InlineData(1f, 0f, 2f, -3f, 0f, -0.5f)]
    public void Turning_a_vector_by_the_signed_angle_to_another_reaches_the_others_direction(float vx, float vy, float vz, float wx, float wy, float wz)
    {
        var v = new Vector3(vx, vy, vz);
        var w = new Vector3(wx, wy, wz);

        float angle = FightMath.SignedAngle(v, w, Vector3.UnitY);
        var turned = Vector3.Transform(v, FightMath.AngleAxis(angle));

        Assert.Equal(0f, FightMath.Angle(turned, w), 0.01f);
    }

    [Fact]
    public void The_fly_in_ends_where_a_fight_starts_without_a_turn()
    {
        var director = _f.SetUp();
        var root = director.CameraRoot!;

        director.PlayBattleEnterAnim();
        Assert.Equal(new Vector3(0f, 15.5f, -14f), root.LocalPosition);
        _f.Seconds(3.2, 1.0 / 30);

        Assert.True(Vector3.Distance(new Vector3(0f, 0f, -4.5f), root.LocalPosition) < 1e-4f, root.LocalPosition.ToString());
        Assert.True(Quaternion.Dot(Quaternion.Identity, root.LocalRotation) > 0.99999f);
    }

    [Theory]
    [InlineData(0.5f, 4f)]
    [InlineData(4f, 4.5f)]
    [InlineData(9f, 5f)]
    public void The_camera_stands_four_to_five_units_behind_the_nearer_fighter_by_their_spread(float spread, float behind)
    {
        var director = _f.SetUp();
        director.StartBattle();
        var (first, second) = (director.cocks[0]!.Node, director.cocks[1]!.Node);
        first.LocalPosition = new Vector3(-spread / 2, 0f, 1f);
        second.LocalPosition = new Vector3(spread / 2, 0f, 2f);
        first.LocalRotation = second.LocalRotation = Quaternion.Identity;

        director.CameraUpdate();

        Assert.Equal(new Vector3(0f, 0f, 1f - behind), director._newPos);
        Assert.False(director._isMoveCamara);
    }

    [Fact]
    public void Nothing_moves_with_a_slot_empty_or_no_fight_running()
    {
        var director = _f.SetUp();
        var root = director.CameraRoot!;
        var before = root.Position;

        director.CameraUpdate();
        director.StartBattle();
        director.cocks[1] = null;
        director.CameraUpdate();

        Assert.Equal(before, root.Position);
    }

    [Fact]
    public void Fighters_lined_up_with_the_view_make_it_swing_round_until_it_looks_across_them()
    {
        var director = _f.SetUp();
        director.StartBattle();
        var root = director.CameraRoot!;
        var (first, second) = (director.cocks[0]!, director.cocks[1]!);
        var machines = new[] { first.StateMachine!, second.StateMachine! };
        // Held still in Idle, one behind the other along the view.
        director.attackRounds.Clear();
        foreach (var m in machines)
        {
            m.ChangeState((uint)CockControl.CockState.Idle);
        }
        first.Node.LocalPosition = new Vector3(0f, 0f, 1f);
        second.Node.LocalPosition = new Vector3(0f, 0f, -1f);

        director.CameraUpdate();
        Assert.True(director._isMoveCamara);

        int steps = 1;
        while (director._isMoveCamara && steps < 1000)
        {
            director.CameraUpdate();
            steps++;
        }

        // 90 degrees at about 1.8 % of what is left per step: a few hundred steps.
        Assert.InRange(steps, 150, 400);
        var across = Vector3.Normalize(root.Position - director._center);
        Assert.True(MathF.Abs(across.Z) < MathF.Sin(2.5f * MathF.PI / 180f), across.ToString());
        Assert.True(Vector3.Dot(root.Forward, Vector3.Normalize(director._center - root.Position)) > 0.9999f);
    }
}
