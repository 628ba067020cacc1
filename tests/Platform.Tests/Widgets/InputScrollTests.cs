using System.Numerics;
using Platform.Engine;
using Platform.Widgets;

namespace Platform.Tests.Widgets;

public sealed class InputScrollTests
{
    /// <summary>A vertical list: a 400 × 300 clip at the centre, ten 400 × 100 items from y 100 down, each handing drags to the view.</summary>
    static ScrollView VerticalList(InputFixture f, List<string> notices)
    {
        var panel = f.Widgets.AddPanel("List", 1);
        panel.clipping = ClipMode.RectClip;
        panel.baseClipRegion = new Vector4(0, 0, 400, 300);
        var view = panel.Node.AddComponent<ScrollView>();
        view.movement = ScrollMovement.Vertical;
        for (int i = 0; i < 10; i++)
        {
            var item = f.Widgets.AddSprite(panel.Node, "a", 1, new Vector3(0, 100 - i * 100, 0));
            item.width = 400;
            item.height = 100;
            item.Node.AddComponent<DragScrollView>();
        }
        view.onDragStarted += () => notices.Add("started");
        view.onDragFinished += () => notices.Add("finished");
        view.onStoppedMoving += () => notices.Add("stopped");
        view.onSpringDirection += d => notices.Add("spring:" + d);
        view.onContentGoToEnd += d => notices.Add("end:" + d);
        view.onMomentumMove += () =>
        {
            if (notices.Count == 0 || notices[^1] != "momentum")
            {
                notices.Add("momentum");
            }
        };
        return view;
    }

    [Fact]
    public void Dragging_a_list_moves_the_content_and_keeps_the_clip_in_place()
    {
        var f = new InputFixture();
        var notices = new List<string>();
        var view = VerticalList(f, notices);
        var clipMoves = 0;
        view.panel!.onClipMove += p => clipMoves++;

        // Step: drag up by 200 pixels slowly, with a pause so no speed is left.
        f.Driver.MoveTo(InputFixture.Screen(0, 0)).Press();
        for (int i = 1; i <= 4; i++)
        {
            f.Driver.MoveTo(InputFixture.Screen(i * 5, 50 * i));
        }
        f.Driver.Frames(10).Release();

        Assert.Equal(200f, view.Node.LocalPosition.Y, 3);
        Assert.Equal(0f, view.Node.LocalPosition.X);
        Assert.Equal(-200f, view.panel.clipOffset.Y, 3);
        Assert.True(clipMoves >= 4);
        Assert.Equal(["started", "finished", "stopped"], notices);
    }

    [Theory]
    [InlineData(-150f, "Head")]
    [InlineData(1000f, "Tail")]
    public void Content_pulled_past_an_end_springs_back_and_names_that_end(float pull, string end)
    {
        var f = new InputFixture();
        var notices = new List<string>();
        var view = VerticalList(f, notices);

        f.Driver.MoveTo(InputFixture.Screen(0, 0)).Press();
        for (int i = 1; i <= 5; i++)
        {
            f.Driver.MoveTo(InputFixture.Screen(0, pull * i / 5));
        }
        f.Driver.Release().Wait(2);

        Assert.Equal(["started", "finished", "spring:" + end, "stopped"], notices);
        Assert.Equal(Vector2.Zero, view.CalculateConstrainOffset());
        // Head: the first item's top is back at the clip's top; tail: the last item's bottom at its bottom.
        Assert.Equal(end == "Head" ? 0f : 700f, view.Node.LocalPosition.Y, 1);
    }

    [Fact]
    public void A_flick_coasts_then_runs_into_the_end_and_springs_back()
    {
        var f = new InputFixture();
        var notices = new List<string>();
        var view = VerticalList(f, notices);

        // The press goes down inside the list's clip (an item outside it takes no press).
        f.Driver.MoveTo(InputFixture.Screen(0, -140)).Press()
            .MoveTo(InputFixture.Screen(0, 60)).MoveTo(InputFixture.Screen(0, 260)).MoveTo(InputFixture.Screen(0, 460)).Release()
            .Wait(3);

        Assert.Equal(["started", "finished", "momentum", "end:Tail", "stopped"], notices);
        Assert.Equal(700f, view.Node.LocalPosition.Y, 1);
    }

    [Fact]
    public void The_wheel_over_an_item_scrolls_the_list()
    {
        var f = new InputFixture();
        var notices = new List<string>();
        var view = VerticalList(f, notices);

        f.Driver.MoveTo(InputFixture.Screen(0, 0)).Scroll(-1f).Wait(1);

        Assert.True(view.Node.LocalPosition.Y > 50f);
        Assert.Contains("stopped", notices);
    }

    [Fact]
    public void A_grid_lays_out_at_start_disables_itself_and_lays_out_again_when_asked()
    {
        var f = new InputFixture();
        var node = WidgetFixture.Child("Grid", f.Root);
        for (int i = 0; i < 5; i++)
        {
            WidgetFixture.Child("Cell" + (4 - i), node);
        }
        node.GetChild(1).SetActive(false);
        var grid = node.AddComponent<Grid>();
        grid.cellWidth = 100;
        grid.cellHeight = 50;
        grid.maxPerLine = 2;
        grid.sorting = GridSorting.Alphabetic;
        int repositioned = 0;
        grid.onReposition += () => repositioned++;

        f.Driver.Frames();

        Assert.False(grid.Enabled);
        Assert.Equal(1, repositioned);
        // Active cells sorted by name: Cell0, Cell1, Cell2, Cell4 (Cell3 is inactive).
        Assert.Equal(new Vector3(0, 0, 0), node.FindChild("Cell0")!.LocalPosition);
        Assert.Equal(new Vector3(100, 0, 0), node.FindChild("Cell1")!.LocalPosition);
        Assert.Equal(new Vector3(0, -50, 0), node.FindChild("Cell2")!.LocalPosition);
        Assert.Equal(new Vector3(100, -50, 0), node.FindChild("Cell4")!.LocalPosition);

        node.FindChild("Cell3")!.SetActive(true);
        grid.repositionNow = true;
        f.Driver.Frames(2);
        Assert.False(grid.Enabled);
        Assert.Equal(2, repositioned);
        Assert.Equal(new Vector3(100, -50, 0), node.FindChild("Cell3")!.LocalPosition);
    }

    [Fact]
    public void A_table_sizes_its_cells_by_the_widgets_and_reports_the_layout()
    {
        var f = new InputFixture();
        var node = WidgetFixture.Child("Table", f.Root);
        var sizes = new[] { (100, 40), (60, 80), (120, 20) };
        foreach (var (w, h) in sizes)
        {
            var sprite = f.Widgets.AddSprite(node, "a", 1);
            sprite.width = w;
            sprite.height = h;
        }
        var table = node.AddComponent<Table>();
        table.columns = 2;
        int repositioned = 0;
        table.onReposition += () => repositioned++;

        f.Driver.Frames();

        Assert.False(table.Enabled);
        Assert.Equal(1, repositioned);
        // Columns 120 and 60 wide, rows 80 and 20 high; children sit at their cell centres.
        Assert.Equal(new Vector2(60, -40), Rounded(node.GetChild(0)));
        Assert.Equal(new Vector2(150, -40), Rounded(node.GetChild(1)));
        Assert.Equal(new Vector2(60, -90), Rounded(node.GetChild(2)));
    }

    static Vector2 Rounded(Node node) => new(MathF.Round(node.LocalPosition.X, 3), MathF.Round(node.LocalPosition.Y, 3));

    [Fact]
    public void Centre_on_child_springs_to_the_nearest_item_and_reports_it_then_finishes()
    {
        var f = new InputFixture();
        var notices = new List<string>();
        var view = VerticalList(f, notices);
        var holder = WidgetFixture.Child("Holder", view.Node);
        for (int i = 0; i < 3; i++)
        {
            WidgetFixture.Child("Item" + i, holder).LocalPosition = new Vector3(0, 130 - i * 100, 0);
        }
        var centre = holder.AddComponent<CenterOnChild>();
        var events = new List<string>();
        centre.onCenter += go => events.Add("center:" + go.Name);
        centre.onFinished += () => events.Add("finished");

        f.Driver.Wait(2);

        Assert.Equal(["center:Item1", "finished"], events);
        Assert.Equal(-30f, view.Node.LocalPosition.Y, 1);
    }
}
