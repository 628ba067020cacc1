/*
 * Tests the crash chart directly in C#, on its own headless engine for each test. Points go in one
 * by one or as a generated run, and the checks compare the chart's resultList with the positions,
 * count and widths that its LineRenderer received. Several tests set a width on the line by hand
 * first: a redraw puts both widths back to 0.2, so a width that survives shows that no redraw took
 * place. The engine is stepped once after a chart is added, because the chart takes its line at
 * its start.
 */
using System.Numerics;
using Host.Games.CrashLine;
using Platform.Engine;
using Platform.Rendering;

namespace Host.Tests.Games.CrashLine;

/// <summary>The crash chart's point rules and what it hands its line, on a headless engine.</summary>
public sealed class CrashLinerTests : IDisposable
{
    readonly EngineHost _host = EngineHost.CreateHeadless();

    public void Dispose() => _host.Shutdown();

    // A chart on a node with a line, past its start (where it takes the line).
    (CrashLiner Chart, LineRenderer Line) Chart()
    {
        var node = new Node("Chart");
        var line = node.AddComponent<LineRenderer>();
        var chart = node.AddComponent<CrashLiner>();
        _host.Step(0.02);
        Assert.Same(line, chart.lineRenderer);
        return (chart, line);
    }

    /// <summary>
    /// Copies the line's points out one at a time, as many as positionCount says, so they can be
    /// compared as a sequence.
    /// </summary>
    static Vector3[] LineOf(LineRenderer line)
    {
        var points = new Vector3[line.positionCount];
        for (int i = 0; i < points.Length; i++)
        {
            points[i] = line.GetPosition(i);
        }
        return points;
    }

    public static TheoryData<string, float[], float[]> Feeds => new()
    {
        // name, (x, y) pairs fed in order, (x, y) pairs kept
        { "a repeat of the last point", [1, 2, 1, 2], [1, 2] },
        { "a point back after another", [1, 2, 1, 3, 1, 2], [1, 2, 1, 3, 1, 2] },
        { "same x, new y", [0, 0, 0, 0.5f], [0, 0, 0, 0.5f] },
        { "same y, new x", [0, 1, 0.25f, 1, 0.25f, 1], [0, 1, 0.25f, 1] },
    };

    [Theory]
    [MemberData(nameof(Feeds))]
    public void A_point_is_kept_unless_it_repeats_the_last_one_and_the_line_follows(string name, float[] fed, float[] kept)
    {
        var (chart, line) = Chart();

        // The arrays are flat, so i walks in pairs: [1, 2, 1, 3] feeds (1, 2) and then (1, 3).
        for (int i = 0; i < fed.Length; i += 2)
        {
            chart.AddListPoint(fed[i], fed[i + 1]);
        }

        var expected = new Vector3[kept.Length / 2];
        for (int i = 0; i < expected.Length; i++)
        {
            expected[i] = new Vector3(kept[2 * i], kept[2 * i + 1], -1);
        }
        Assert.True(expected.SequenceEqual(chart.resultList), name);
        Assert.Equal(expected.Length, line.positionCount);
        // A single point only sets the line's count and hands over no position, so there is
        // nothing to compare until there are two.
        if (expected.Length > 1)
        {
            Assert.Equal(expected, LineOf(line));
        }
        Assert.Equal((0.2f, 0.2f), (line.startWidth, line.endWidth));
    }

    [Fact]
    public void A_repeated_point_does_not_redraw_so_a_line_changed_meanwhile_stays_as_it_is()
    {
        var (chart, line) = Chart();
        chart.AddListPoint(1, 2);
        chart.AddListPoint(3, 4);
        // A width the chart does not use serves as a marker: it stays 5 after the repeated (3, 4)
        // and returns to 0.2 once (3, 5) causes a redraw.
        line.startWidth = 5;

        chart.AddListPoint(3, 4);

        Assert.Equal(5, line.startWidth);
        chart.AddListPoint(3, 5);
        Assert.Equal(0.2f, line.startWidth);
    }

    [Fact]
    public void With_fewer_than_two_points_only_the_count_is_handed_over()
    {
        var (chart, line) = Chart();
        // The line is filled with foreign points first, so that a position written by the chart
        // would show. After one point the count is 1 and position 0 is still (7, 7, 7).
        line.positionCount = 3;
        line.SetPositions([new Vector3(7, 7, 7), new Vector3(8, 8, 8), new Vector3(9, 9, 9)]);

        chart.AddListPoint(1, 2);

        Assert.Equal(1, line.positionCount);
        Assert.Equal(new Vector3(7, 7, 7), line.GetPosition(0));
        chart.ClearLinerData();
        Assert.Equal(0, line.positionCount);
        Assert.Empty(chart.resultList);
    }

    /// <summary>
    /// Each axis uses the size of its distance, without the sign. In the second row, from (20, 40)
    /// to (0, 0), the distances are 20 and 40 and the steps 1 and 2, so the run goes from (21, 42)
    /// to (20 + 20 * 1, 40 + 20 * 2) = (40, 80), away from the given end.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3, Vector3> Generated => new()
    {
        // from, to, first point, last point (steps are a twentieth of the distance, always upwards)
        { new(0, 0, 0), new(20, 40, 0), new(1, 2, -1), new(20, 40, -1) },
        { new(20, 40, 0), new(0, 0, 0), new(21, 42, -1), new(40, 80, -1) },
        { new(0, 10, 3), new(10, 0, -3), new(0.5f, 10.5f, -1), new(10, 20, -1) },
    };

    [Theory]
    [MemberData(nameof(Generated))]
    public void A_generated_run_replaces_the_points_with_twenty_even_steps_towards_larger_x_and_y(Vector3 from, Vector3 to, Vector3 first, Vector3 last)
    {
        var (chart, line) = Chart();
        // This earlier point must be gone afterwards; if the run were appended to it, the count
        // would be 21 and points[0] would be (-5, -5).
        chart.AddListPoint(-5, -5);

        chart.GenerateListPoint(from, to);

        var points = chart.resultList;
        Assert.Equal(20, points.Count);
        Assert.Equal(first, points[0]);
        // The last point is compared to three decimals, since rounding may build up over twenty
        // float steps.
        Assert.Equal(last.X, points[^1].X, 3);
        Assert.Equal(last.Y, points[^1].Y, 3);
        // The start is given the points' own z of -1, so the difference is the step in x and y
        // alone. Every later gap must equal this first one.
        var step = points[0] - new Vector3(from.X, from.Y, -1);
        for (int i = 1; i < points.Count; i++)
        {
            Assert.Equal(step.X, points[i].X - points[i - 1].X, 3);
            Assert.Equal(step.Y, points[i].Y - points[i - 1].Y, 3);
            Assert.Equal(-1, points[i].Z);
        }
        Assert.Equal(points, LineOf(line));
    }

    [Fact]
    public void A_run_between_points_of_equal_x_leaves_the_line_untouched()
    {
        var (chart, line) = Chart();
        chart.AddListPoint(1, 1);
        chart.AddListPoint(2, 3);
        line.endWidth = 4;

        // The y distance of 9 does not matter: equal x alone makes the call leave both the points
        // and the line as they were.
        chart.GenerateListPoint(new Vector3(5, 0, 0), new Vector3(5, 9, 0));

        Assert.Equal([new Vector3(1, 1, -1), new Vector3(2, 3, -1)], chart.resultList);
        Assert.Equal(4, line.endWidth);
    }

    [Fact]
    public void A_chart_without_a_line_keeps_its_points_and_draws_nothing()
    {
        // The node has no LineRenderer, so lineRenderer stays null after the start and each call
        // below must work on the points alone.
        var chart = new Node("Bare").AddComponent<CrashLiner>();
        _host.Step(0.02);

        chart.AddListPoint(1, 2);
        chart.GenerateListPoint(Vector3.Zero, new Vector3(2, 2, 0));
        chart.AddListPoint(9, 9);
        chart.ReRenderLiner();

        Assert.Null(chart.lineRenderer);
        // The run replaces the first point with 20 of its own and ends at (2, 2), so (9, 9) is no
        // repeat and becomes the 21st.
        Assert.Equal(21, chart.resultList.Count);
        Assert.Equal(new Vector3(9, 9, -1), chart.resultList[^1]);
    }
}
