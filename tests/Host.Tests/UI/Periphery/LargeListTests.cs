using System.Numerics;
using Host.UI;
using Platform.Engine;
using Platform.Widgets;

namespace Host.Tests.UI.Periphery;

public sealed class LargeListTests : IDisposable
{
    readonly UIEventFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>A vertical list of rows 100 high in a 400-high clipped view centred on the root; the grid at the panel's origin.</summary>
    (UIScrollViewForLargeList Scroll, UIGridForLargeList Grid, Node Content) List(int rows)
    {
        var view = _f.Child(_f.Root, "View");
        var panel = view.AddComponent<Panel>();
        panel.clipping = ClipMode.RectClip;
        panel.baseClipRegion = new Vector4(0, 0, 600, 400);
        var scroll = view.AddComponent<UIScrollViewForLargeList>();
        scroll.movement = ScrollMovement.Vertical;
        var content = _f.Child(view, "Content");
        var grid = content.AddComponent<UIGridForLargeList>();
        grid.arrangement = GridArrangement.Vertical;
        grid.cellWidth = 600;
        grid.cellHeight = 100;
        for (int i = 0; i < rows; i++)
        {
            var row = _f.Child(content, "row" + i.ToString("D4", System.Globalization.CultureInfo.InvariantCulture));
            row.AddComponent<EmptyWidget>().SetDimensions(600, 100);
            row.AddComponent<BoxCollider>().size = new Vector3(600, 100, 0);
        }
        _f.Driver.Frames();
        return (scroll, grid, content);
    }

    static string Active(Node content)
    {
        var on = new List<int>();
        for (int i = 0; i < content.ChildCount; i++)
        {
            if (content.GetChild(i).ActiveSelf)
            {
                on.Add(i);
            }
        }
        return string.Join(",", on);
    }

    [Fact]
    public void Only_rows_strictly_inside_the_view_and_one_cell_around_it_stay_active_and_the_bounds_keep_the_full_length()
    {
        var (scroll, grid, content) = List(100);

        // View -200..200, extended by a cell: -300..300; the row at -300 is out.
        Assert.Equal("0,1,2", Active(content));
        Assert.False(grid.Enabled);

        scroll.MoveRelative(new Vector2(0, 1000));

        // The view now shows -1200..-800 of the content: -1300..-700, both ends out.
        Assert.Equal("8,9,10,11,12", Active(content));
        var bounds = scroll.bounds;
        Assert.Equal(-9950f, bounds.Y, 1);
        Assert.Equal(50f, bounds.W, 1);
    }

    [Fact]
    public void A_thousand_row_list_keeps_a_handful_of_rows_active_wherever_it_scrolls()
    {
        var (scroll, _, content) = List(1000);

        for (int step = 0; step < 40; step++)
        {
            scroll.MoveRelative(new Vector2(0, 2437.5f));
            int active = 0;
            for (int i = 0; i < content.ChildCount; i++)
            {
                active += content.GetChild(i).ActiveSelf ? 1 : 0;
            }
            Assert.InRange(active, 5, 6);
        }
    }

    [Fact]
    public void A_pressed_row_stays_active_until_released_and_the_list_moves_again()
    {
        var (scroll, _, content) = List(20);
        var row = content.GetChild(1);
        _f.Driver.MoveTo(row).Press().Frames();

        scroll.MoveRelative(new Vector2(0, 1000));
        Assert.True(row.ActiveSelf);

        _f.Driver.Release().Frames();
        scroll.MoveRelative(new Vector2(0, 1));
        Assert.False(row.ActiveSelf);
    }
}
