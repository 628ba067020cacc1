using System.Numerics;
using Host.UI;
using Platform.Engine;
using Platform.Widgets;

namespace Host.Tests.UI.Periphery;

public sealed class RowEntranceTests : IDisposable
{
    readonly UIEventFixture _f = new();

    public void Dispose() => _f.Dispose();

    (Node Content, Grid Grid, ScrollViewAnimController Anim) Rows(int count)
    {
        var content = _f.Child(_f.Root, "Content");
        var grid = content.AddComponent<Grid>();
        grid.arrangement = GridArrangement.Vertical;
        grid.cellHeight = 100;
        for (int i = 0; i < count; i++)
        {
            _f.Child(content, "row" + i).AddComponent<EmptyWidget>().SetDimensions(300, 90);
        }
        var anim = content.AddComponent<ScrollViewAnimController>();
        return (content, grid, anim);
    }

    static string Delays(Node content)
    {
        var parts = new List<string>();
        for (int i = 0; i < content.ChildCount; i++)
        {
            var alpha = content.GetChild(i).GetComponent<TweenAlpha>();
            parts.Add(alpha is null ? "-" : alpha.delay.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture));
        }
        return string.Join(" ", parts);
    }

    [Fact]
    public void Rows_seen_together_start_one_gap_apart_and_slide_in_from_the_right()
    {
        var (content, _, anim) = Rows(3);

        _f.Host.Step(0.01);

        Assert.Equal("0.05 0.10 0.15", Delays(content));
        var row = content.GetChild(2);
        var move = row.GetComponent<TweenPosition>()!;
        Assert.Equal(new Vector3(500, -200, 0), move.from);
        Assert.Equal(new Vector3(0, -200, 0), move.to);
        Assert.Equal(new Vector3(500, -200, 0), row.LocalPosition);
        Assert.Equal(0.01f, row.GetComponent<EmptyWidget>()!.alpha, 3);

        _f.Host.Step(0.01);
        Assert.False(anim.Enabled);
        // The last row starts at 0.15 s and lasts 0.3 s.
        _f.Host.Step(0.16);
        Assert.True(row.LocalPosition.X < 500f && row.LocalPosition.X > 400f);
        _f.Host.Step(0.5);
        Assert.Equal(new Vector3(0, -200, 0), row.LocalPosition);
        Assert.Equal(1f, row.GetComponent<EmptyWidget>()!.alpha, 3);
    }

    [Fact]
    public void A_slide_waits_for_the_grid_to_lay_out()
    {
        var (content, grid, _) = Rows(2);
        grid.Enabled = false;
        content.GetComponent<ScrollViewAnimController>()!.isTweenPos = true;
        grid.Enabled = true;
        grid.repositionNow = true;

        // Start hooks run before the first update: the grid lays out and disables itself, then the controller plays.
        _f.Host.Step(0.01);

        Assert.Equal(new Vector3(0, -100, 0), content.GetChild(1).GetComponent<TweenPosition>()!.to);
    }

    [Fact]
    public void Nothing_plays_while_the_grid_is_still_enabled_unless_rows_only_fade()
    {
        var (content, grid, anim) = Rows(2);
        grid.Enabled = false;
        _f.Host.Step(0.01);
        anim.Reset();
        grid.Enabled = true;
        var second = content.GetChild(1).GetComponent<TweenAlpha>()!;
        second.delay = 9f;

        anim.Reset();
        Assert.Equal(9f, second.delay);

        anim.isTweenPos = false;
        anim.Reset();
        Assert.Equal(0.1f, second.delay, 3);
    }

    [Fact]
    public void Reset_replays_the_rows()
    {
        var (content, _, anim) = Rows(2);
        _f.Host.Step(0.01);
        _f.Host.Step(1);
        Assert.False(anim.Enabled);

        anim.Reset();

        Assert.True(anim.Enabled);
        Assert.Equal(new Vector3(500, -100, 0), content.GetChild(1).LocalPosition);
        Assert.Equal("0.05 0.10", Delays(content));
    }

    [Fact]
    public void Auto_scale_follows_the_widget_size_from_its_first_frame()
    {
        var followed = _f.Child(_f.Root, "Followed").AddComponent<EmptyWidget>();
        followed.SetDimensions(100, 40);
        var node = _f.Child(_f.Root, "Scaled");
        node.LocalScale = new Vector3(2, 2, 1);
        var scale = node.AddComponent<UIAutoScale>();
        scale.follow = followed;
        _f.Host.Step(0.01);

        followed.SetDimensions(150, 20);
        _f.Host.Step(0.01);

        Assert.Equal(new Vector3(3f, 1f, 1f), node.LocalScale);
    }
}
