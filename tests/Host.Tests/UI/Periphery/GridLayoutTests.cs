using System.Numerics;
using Host.UI;
using Platform.Engine;
using Platform.Widgets;

namespace Host.Tests.UI.Periphery;

public sealed class GridLayoutTests : IDisposable
{
    readonly UIEventFixture _f = new();

    public void Dispose() => _f.Dispose();

    Node Parent(int children)
    {
        var parent = _f.Child(_f.Root, "Grid");
        for (int i = 0; i < children; i++)
        {
            _f.Child(parent, "c" + i);
        }
        return parent;
    }

    static float Angle(Node n) => MathF.Round(MathF.Atan2(n.LocalPosition.Y, n.LocalPosition.X) * 180f / MathF.PI, 3);

    static float RotationZ(Node n)
    {
        float z = n.LocalEulerAngles.Z;
        return MathF.Round(z > 180f ? z - 360f : z, 3);
    }

    [Theory]
    [InlineData(UIGridCircular.SortPivot.Center, UIGridCircular.Direction.Clockwise, 90f, 3, new[] { 110f, 90f, 70f })]
    [InlineData(UIGridCircular.SortPivot.Center, UIGridCircular.Direction.AntiClockwise, 90f, 3, new[] { 70f, 90f, 110f })]
    [InlineData(UIGridCircular.SortPivot.Top, UIGridCircular.Direction.Clockwise, 0f, 3, new[] { 0f, -20f, -40f })]
    [InlineData(UIGridCircular.SortPivot.Center, UIGridCircular.Direction.Clockwise, 30f, 1, new[] { 30f })]
    public void A_circular_grid_places_children_on_the_arc_facing_outwards(UIGridCircular.SortPivot pivot, UIGridCircular.Direction direction, float start, int count, float[] angles)
    {
        var parent = Parent(count);
        var grid = parent.AddComponent<UIGridCircular>();
        grid.cellPivot = pivot;
        grid.cellDirection = direction;
        grid.startDegree = start;

        grid.Reposition();

        for (int i = 0; i < count; i++)
        {
            var child = parent.GetChild(i);
            Assert.Equal(angles[i], Angle(child));
            Assert.Equal(100f, child.LocalPosition.Length(), 3);
            Assert.Equal(angles[i] - 90f, RotationZ(child));
        }
    }

    [Theory]
    [InlineData(false, new[] { 0f, -20f, -40f })]
    [InlineData(true, new[] { 0f, float.NaN, -20f })]
    public void Inactive_children_are_placed_unless_hidden(bool hideInactive, float[] angles)
    {
        var parent = Parent(3);
        parent.GetChild(1).SetActive(false);
        parent.GetChild(1).LocalPosition = new Vector3(7, 7, 0);
        var grid = parent.AddComponent<UIGridCircular>();
        grid.hideInactive = hideInactive;

        grid.Reposition();

        for (int i = 0; i < 3; i++)
        {
            if (float.IsNaN(angles[i]))
            {
                Assert.Equal(new Vector3(7, 7, 0), parent.GetChild(i).LocalPosition);
            }
            else
            {
                Assert.Equal(angles[i], Angle(parent.GetChild(i)));
            }
        }
        Assert.Equal(hideInactive ? -1 : 1, grid.GetIndex(parent.GetChild(1)));
    }

    [Fact]
    public void A_circular_grid_lays_out_at_start_then_only_when_asked_and_stays_disabled_between()
    {
        var parent = Parent(2);
        var grid = parent.AddComponent<UIGridCircular>();
        int repositions = 0;
        grid.onReposition = () => repositions++;
        _f.Host.Step(0.1);
        Assert.False(grid.Enabled);
        Assert.Equal(1, repositions);

        _f.Child(parent, "late");
        grid.repositionNow = true;
        _f.Host.Step(0.1);

        Assert.Equal(2, repositions);
        Assert.False(grid.Enabled);
        Assert.Equal(-40f, Angle(parent.GetChild(2)));
    }

    [Fact]
    public void A_staggered_grid_pushes_each_row_right_and_each_column_up()
    {
        var parent = Parent(5);
        var grid = parent.AddComponent<UIGridMahjong>();
        grid.maxPerLine = 3;
        grid.offset = new Vector2(30, 10);

        grid.Reposition();

        Vector3[] expected = [new(0, 0, 0), new(200, 10, 0), new(400, 20, 0), new(30, -200, 0), new(230, -190, 0)];
        for (int i = 0; i < 5; i++)
        {
            Assert.Equal(expected[i], parent.GetChild(i).LocalPosition);
        }
    }

    [Fact]
    public void Cell_snap_rounds_halves_to_the_even_cell()
    {
        var parent = Parent(2);
        parent.GetChild(0).LocalPosition = new Vector3(300, -100, 5);
        parent.GetChild(1).LocalPosition = new Vector3(90, 310, 0);
        var grid = parent.AddComponent<UIGridMahjong>();
        grid.arrangement = UIGridMahjong.Arrangement.CellSnap;

        grid.Reposition();

        Assert.Equal(new Vector3(400, 0, 5), parent.GetChild(0).LocalPosition);
        Assert.Equal(new Vector3(0, 400, 0), parent.GetChild(1).LocalPosition);
    }

    [Fact]
    public void A_centred_pivot_centres_the_block_on_the_node()
    {
        var parent = Parent(6);
        var grid = parent.AddComponent<UIGridMahjong>();
        grid.maxPerLine = 3;
        grid.pivot = Pivot.Center;

        grid.Reposition();

        // 3 × 2 cells of 200: fx = 200, fy = -100.
        Assert.Equal(new Vector3(-200, 100, 0), parent.GetChild(0).LocalPosition);
        Assert.Equal(new Vector3(200, -100, 0), parent.GetChild(5).LocalPosition);
    }

    [Fact]
    public void Add_and_remove_lay_out_at_once_without_the_callback()
    {
        var parent = Parent(2);
        var grid = parent.AddComponent<UIGridMahjong>();
        int repositions = 0;
        grid.onReposition = () => repositions++;
        var extra = _f.Child(_f.Root, "extra");

        grid.AddChild(extra);
        Assert.Equal(new Vector3(400, 0, 0), extra.LocalPosition);
        Assert.True(grid.RemoveChild(parent.GetChild(0)));
        Assert.False(grid.RemoveChild(_f.Root));

        Assert.Equal(new Vector3(0, 0, 0), parent.GetChild(1).LocalPosition);
        Assert.Equal(new Vector3(200, 0, 0), extra.LocalPosition);
        Assert.Equal(0, repositions);
        Assert.Same(parent, extra.Parent);
    }

    (Node View, GridCurve Curve, Node Content) CurvedList(GridCurveMovement movement)
    {
        var view = _f.Child(_f.Root, "View");
        var panel = view.AddComponent<Panel>();
        panel.clipping = ClipMode.RectClip;
        panel.baseClipRegion = new Vector4(0, 0, 600, 400);
        var scroll = view.AddComponent<ScrollView>();
        scroll.movement = movement == GridCurveMovement.Horizontal ? ScrollMovement.Horizontal : ScrollMovement.Vertical;
        var content = _f.Child(view, "Content");
        var grid = content.AddComponent<Grid>();
        grid.cellWidth = 100;
        grid.cellHeight = 50;
        grid.arrangement = movement == GridCurveMovement.Horizontal ? GridArrangement.Horizontal : GridArrangement.Vertical;
        for (int i = 0; i < 12; i++)
        {
            _f.Child(content, "row" + i);
        }
        grid.Reposition();
        var curve = content.AddComponent<GridCurve>();
        curve.movement = movement;
        curve.posValue = 100;
        curve.posCurve = AnimationCurve.Linear(0, 0, 1, 1);
        curve.scaleValue = 1;
        curve.scaleCurve = AnimationCurve.Linear(0, 1, 1, 2);
        return (view, curve, content);
    }

    [Fact]
    public void A_vertical_curved_list_measures_with_the_cell_height_and_shapes_only_when_the_list_moves()
    {
        var (view, curve, content) = CurvedList(GridCurveMovement.Vertical);
        var before = content.GetChild(3).LocalPosition;

        curve.Reposition();

        Assert.Equal(50f, curve.uigridCell);
        Assert.Equal(450f, curve.allScreen);
        Assert.Equal(before, content.GetChild(3).LocalPosition);

        view.GetComponent<ScrollView>()!.MoveRelative(new Vector2(0, 0.0001f));

        // Row 3 at y -150: t = (225 - (-150)) / 450.
        float t = 375f / 450f;
        Assert.Equal(100f * t, content.GetChild(3).LocalPosition.X, 2);
        Assert.Equal(1f + t, content.GetChild(3).LocalScale.X, 3);
        // Rows beyond the view and half a cell keep their shape.
        Assert.Equal(Vector3.Zero, content.GetChild(11).LocalPosition with { Y = 0 });
    }

    [Fact]
    public void A_curved_list_without_an_active_child_measures_nothing()
    {
        var (_, curve, content) = CurvedList(GridCurveMovement.Horizontal);
        for (int i = 0; i < content.ChildCount; i++)
        {
            content.GetChild(i).SetActive(false);
        }

        curve.Reposition();

        Assert.Empty(curve.childsList);
        Assert.Equal(0f, curve.allScreen);
        Assert.Contains(_f.Log.Entries, e => e.Condition.Contains("[GridCurve]", StringComparison.Ordinal));
    }

    [Fact]
    public void A_curved_list_outside_a_scroll_view_reports_it()
    {
        var node = _f.Child(_f.Root, "Loose");
        node.AddComponent<Grid>();
        var curve = node.AddComponent<GridCurve>();

        curve.Reposition();

        Assert.Contains(_f.Log.Entries, e => e.Condition == "[GridCurve] scrollView == null" && e.Type == LogType.Error);
    }
}
