using System.Numerics;
using Host.Games.BallDrop;
using Platform.Engine;
using Platform.FixedPhysics;
using Platform.Rendering;
using Platform.Widgets;

namespace Host.Tests.Games.BallDrop;

public sealed class SceneSpaceTests : IDisposable
{
    readonly BallDropFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void The_same_board_gives_the_same_raw_positions_at_three_window_sizes()
    {
        var small = Board(800, 600, out var smallScale);
        var wide = Board(1920, 1080, out var wideScale);
        var tall = Board(1080, 2340, out var tallScale);

        Assert.NotEqual(smallScale, wideScale);
        Assert.NotEqual(wideScale, tallScale);
        Assert.Equal(small, wide);
        Assert.Equal(small, tall);
    }

    [Fact]
    public void A_position_is_composed_from_the_local_transforms_below_the_root()
    {
        var root = BallDropFixture.UIRoot();
        var board = BallDropFixture.Child(root, "Board", new Vector3(10, 20, 0));
        board.LocalScale = new Vector3(2, 2, 2);
        board.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        var pin = BallDropFixture.Sphere(board, "Pin", new Vector3(3, 0, 0), 1f, isStatic: true);
        pin.rootInScaled = true;

        pin.Init();

        // (3, 0) scaled by 2 is (6, 0), turned a quarter is (0, 6), moved is (10, 26).
        var position = pin.PhyEntity!.Position;
        Assert.Equal(Fixed64.FromInt(10).ToFloat(), position.X.ToFloat(), 4);
        Assert.Equal(Fixed64.FromInt(26).ToFloat(), position.Y.ToFloat(), 4);
    }

    [Fact]
    public void A_world_rotation_is_composed_from_the_local_rotations_up_the_tree()
    {
        var outer = BallDropFixture.Child(null, "Outer", Vector3.Zero);
        outer.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f);
        var inner = BallDropFixture.Child(outer, "Inner", Vector3.Zero);
        inner.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.25f);
        var wall = BallDropFixture.Box(inner, "Wall", Vector3.Zero, new Vector3(1, 10, 1));

        wall.Init();

        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.75f);
        var actual = ConversionHelper.MathConverter.Convert(wall.PhyEntity!.Orientation);
        Assert.Equal(expected.Z, actual.Z, 5);
        Assert.Equal(expected.W, actual.W, 5);
    }

    // A board under the root whose nodes sit at fractional places, built and set up at a window size.
    List<FixedVector3> Board(int width, int height, out float rootScale)
    {
        DetfixPhysicsManager.Discard();
        EngineHost.CreateHeadless();
        Screen.Width = width;
        Screen.Height = height;
        var root = BallDropFixture.UIRoot();
        rootScale = root.LocalScale.X;
        var board = BallDropFixture.Child(root, "Board", new Vector3(13.37f, -7.51f, 0));
        var row = BallDropFixture.Child(board, "Row", new Vector3(100.25f, 33.3f, 0));
        var bodies = new List<DetfixPhysicsBaseEntity>();
        for (int i = 0; i < 12; i++)
        {
            var pin = BallDropFixture.Sphere(row, $"Pin{i}", new Vector3(-311.7f + i * 57.3f, 0.1f * i - 0.35f, 0), 7.5f, isStatic: true);
            pin.rootInScaled = true;
            bodies.Add(pin);
        }
        var wall = BallDropFixture.Box(board, "Wall", new Vector3(-533.3f, 17.9f, 0), new Vector3(20, 900, 40));
        wall.rootInScaled = true;
        bodies.Add(wall);
        var positions = new List<FixedVector3>();
        foreach (var body in bodies)
        {
            body.Init();
            positions.Add(body.PhyEntity!.Position);
        }
        Assert.Same(root, DetfixPhysicsManager.Instance.RootTransform);
        Assert.True(root.GetComponent<UIRoot>()!.IsAlive);
        return positions;
    }
}
