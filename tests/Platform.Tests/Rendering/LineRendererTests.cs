using System.Numerics;
using Platform.Engine;
using Platform.Rendering;

namespace Platform.Tests.Rendering;

/// <summary>
/// A line's quads as the scene drawer hands them on: on an 800 × 600 screen under a camera that
/// sees 300 units above and below, so a world unit is a pixel and the origin is (400, 300), y down.
/// </summary>
public sealed class LineRendererTests : IDisposable
{
    readonly (int Width, int Height) _screenWas = (Screen.Width, Screen.Height);
    readonly EngineHost _host = EngineHost.CreateHeadless();
    readonly Node _camera;

    public LineRendererTests()
    {
        Screen.SetSize(800, 600);
        _camera = new Node("Camera");
        _camera.AddComponent<Camera>().orthographicSize = 300;
    }

    public void Dispose()
    {
        _host.Shutdown();
        Screen.SetSize(_screenWas.Width, _screenWas.Height);
    }

    static LineRenderer Line(float startWidth, float endWidth, params Vector3[] points)
    {
        var line = new Node("Line").AddComponent<LineRenderer>();
        line.startWidth = startWidth;
        line.endWidth = endWidth;
        line.positionCount = points.Length;
        line.SetPositions(points);
        return line;
    }

    static (Vector2[] Corners, ColorRgba[] Colors) Drawn(LineRenderer line)
    {
        var list = new DrawList();
        SceneDrawer.Build(list, 800, 600);
        var items = list.Items.ToArray().Where(i => ReferenceEquals(i.Owner, line)).ToArray();
        if (items.Length == 0)
        {
            return ([], []);
        }
        var item = Assert.Single(items);
        return (list.Positions.Slice(item.FirstVertex, item.VertexCount).ToArray(), list.Colors.Slice(item.FirstVertex, item.VertexCount).ToArray());
    }

    static void Near(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 0.01f, $"expected {expected}, drawn at {actual}");

    [Fact]
    public void A_segment_is_one_quad_of_the_lines_width_around_it_tinted_from_the_start_colour_to_the_end_colour()
    {
        var line = Line(20, 20, new Vector3(0, 0, 0), new Vector3(100, 0, 0));
        line.startColor = new ColorF(1, 0, 0);
        line.endColor = new ColorF(0, 0, 1);

        var (corners, colors) = Drawn(line);

        // Right and left of the first point, then left and right of the second.
        Assert.Equal(4, corners.Length);
        Near(new Vector2(400, 310), corners[0]);
        Near(new Vector2(400, 290), corners[1]);
        Near(new Vector2(500, 290), corners[2]);
        Near(new Vector2(500, 310), corners[3]);
        Assert.Equal(new ColorRgba(255, 0, 0), colors[0]);
        Assert.Equal(new ColorRgba(0, 0, 255), colors[3]);
    }

    [Fact]
    public void A_corner_is_mitred_so_both_segments_meet_at_the_same_two_points()
    {
        var line = Line(20, 20, new Vector3(0, 0, 0), new Vector3(100, 0, 0), new Vector3(100, 100, 0));

        var (corners, _) = Drawn(line);

        Assert.Equal(8, corners.Length);
        // The inner edge meets at (90, 10), the outer at (110, -10): half the width from both segments.
        Near(new Vector2(490, 290), corners[2]);
        Near(new Vector2(510, 310), corners[3]);
        Near(corners[3], corners[4]);
        Near(corners[2], corners[5]);
    }

    [Fact]
    public void The_width_runs_from_the_start_to_the_end_by_the_distance_along_the_line()
    {
        var line = Line(10, 30, new Vector3(0, 0, 0), new Vector3(50, 0, 0), new Vector3(100, 0, 0));

        var (corners, _) = Drawn(line);

        Assert.Equal(10, corners[0].Y - corners[1].Y, 3);
        Assert.Equal(20, corners[3].Y - corners[2].Y, 3);
        Assert.Equal(30, corners[7].Y - corners[6].Y, 3);
    }

    [Fact]
    public void Points_in_the_nodes_space_move_with_the_node_and_a_line_of_one_point_draws_nothing()
    {
        var line = Line(4, 4, new Vector3(0, 0, 0), new Vector3(10, 0, 0));
        line.useWorldSpace = false;
        line.Node.LocalPosition = new Vector3(-100, 50, 0);
        line.Node.LocalScale = new Vector3(2, 2, 1);

        var (corners, _) = Drawn(line);

        Near(new Vector2(300, 254), corners[0]);
        Near(new Vector2(320, 246), corners[2]);
        line.positionCount = 1;
        Assert.Empty(Drawn(line).Corners);
    }
}
