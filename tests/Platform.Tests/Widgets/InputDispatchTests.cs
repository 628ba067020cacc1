using System.Numerics;
using Platform.Engine;
using Platform.Rendering;
using Platform.Widgets;

namespace Platform.Tests.Widgets;

public sealed class InputDispatchTests
{
    [Fact]
    public void A_tap_hovers_presses_selects_releases_and_clicks_in_that_order()
    {
        var f = new InputFixture();
        f.AddTarget("Button", new Vector2(0, 0));

        // Step: point at the button.
        f.Driver.MoveTo(InputFixture.Screen(10, 10));
        // Step: press and release without moving.
        f.Driver.Press().Release();

        Assert.Equal(["Button:hover:True", "Button:press:True", "Button:select:True", "Button:press:False", "Button:click"], f.Log);
    }

    [Fact]
    public void A_drag_from_one_node_to_another_starts_moves_crosses_ends_and_drops()
    {
        var f = new InputFixture();
        var source = f.AddTarget("Source", new Vector2(-300, 0));
        f.AddTarget("Target", new Vector2(300, 0));

        f.Driver.Drag(InputFixture.Screen(-300, 0), InputFixture.Screen(300, 0), steps: 4);

        var expected = new List<string>
        {
            "Source:hover:True", "Source:press:True", "Source:select:True",
            "Source:dragstart", "Source:drag", "Source:dragout:Source",
            "Source:drag",
            "Source:drag",
            "Source:drag", "Target:dragover:Source",
            "Target:dragout:Source", "Source:dragend", "Source:press:False", "Target:drop:Source",
        };
        Assert.Equal(expected, f.Log);
        // Every step is 150 pixels to the right; nothing is lost under the threshold.
        Assert.All(source.Drags, d => Assert.Equal(new Vector2(150, 0), d));
    }

    [Theory]
    [InlineData(5f, false)]
    [InlineData(8f, false)]
    [InlineData(9f, true)]
    [InlineData(40f, true)]
    public void A_press_becomes_a_drag_only_past_eight_pixels_and_a_drag_is_no_click(float travel, bool drags)
    {
        var f = new InputFixture();
        f.AddTarget("Button", new Vector2(0, 0));

        f.Driver.MoveTo(InputFixture.Screen(0, 0)).Press().MoveTo(InputFixture.Screen(travel, 0)).Release();

        Assert.Equal(drags, f.Log.Contains("Button:dragstart"));
        Assert.Equal(!drags, f.Log.Contains("Button:click"));
    }

    [Theory]
    [InlineData(0.2, true)]
    [InlineData(0.5, false)]
    public void A_second_click_within_the_interval_is_a_double_click(double pause, bool doubled)
    {
        var f = new InputFixture();
        f.AddTarget("Button", new Vector2(0, 0));
        var at = InputFixture.Screen(0, 0);

        f.Driver.Click(at);
        f.Driver.Wait(pause - 2 * f.Driver.FrameSeconds);
        f.Driver.Press().Release();

        Assert.Equal(2, f.Log.Count(e => e == "Button:click"));
        Assert.Equal(doubled ? 1 : 0, f.Log.Count(e => e == "Button:doubleclick"));
        if (doubled)
        {
            Assert.Equal("Button:doubleclick", f.Log[^1]);
        }
    }

    [Fact]
    public void The_wheel_goes_to_the_node_under_the_pointer()
    {
        var f = new InputFixture();
        f.AddTarget("List", new Vector2(0, 0));
        f.AddTarget("Other", new Vector2(500, 0));

        f.Driver.MoveTo(InputFixture.Screen(0, 0)).Scroll(2f);

        Assert.Contains("List:scroll:2", f.Log);
        Assert.DoesNotContain(f.Log, e => e.StartsWith("Other:", StringComparison.Ordinal));
    }

    [Fact]
    public void Keys_go_to_the_node_the_last_press_selected_and_a_press_on_nothing_clears_it()
    {
        var f = new InputFixture();
        f.AddTarget("Field", new Vector2(0, 0));

        // Step: a key before anything is selected reaches nobody.
        f.Driver.Key(KeyCode.A);
        Assert.Empty(f.Log);
        // Step: click the field, then type a key.
        f.Driver.Click(InputFixture.Screen(0, 0)).Key(KeyCode.A);
        Assert.Equal("Field:key:A", f.Log[^1]);
        // Step: press on empty space: the field loses the selection and hears no more keys.
        f.Driver.Click(InputFixture.Screen(700, 400));
        Assert.Contains("Field:select:False", f.Log);
        int count = f.Log.Count;
        f.Driver.Key(KeyCode.B);
        Assert.Equal(count, f.Log.Count);
    }

    [Theory]
    [InlineData(1, 0, 2, 9, "Upper")]
    [InlineData(2, 5, 2, 1, "Lower")]
    [InlineData(1, 5, 1, 1, "Lower")]
    [InlineData(1, 1, 1, 5, "Upper")]
    public void The_hit_is_the_deepest_panel_then_the_deepest_widget(int lowerPanel, int lowerWidget, int upperPanel, int upperWidget, string winner)
    {
        var f = new InputFixture();
        var lower = f.Widgets.AddPanel("LowerPanel", lowerPanel);
        var upper = f.Widgets.AddPanel("UpperPanel", upperPanel);
        foreach (var (panel, depth, name) in new[] { (lower, lowerWidget, "Lower"), (upper, upperWidget, "Upper") })
        {
            var target = f.AddTarget(name, Vector2.Zero, parent: panel.Node);
            var sprite = target.Node.AddComponent<Sprite>();
            sprite.atlas = f.Widgets.Atlas;
            sprite.spriteName = "a";
            sprite.depth = depth;
        }

        Assert.Equal(winner, UICamera.Raycast(InputFixture.Screen(0, 0))?.Name);
    }

    [Theory]
    // Row centre y in the list's coordinates -> whether a tap there reaches it. The list clips to
    // 400 × 300 around its centre; each row has a panel of its own that does not clip.
    [InlineData(0f, true)]
    [InlineData(120f, true)]
    [InlineData(200f, false)]
    [InlineData(-400f, false)]
    public void A_row_with_its_own_panel_outside_its_lists_clip_takes_no_tap(float rowY, bool hit)
    {
        var f = new InputFixture();
        var list = f.Widgets.AddPanel("List", 1);
        list.clipping = ClipMode.RectClip;
        list.baseClipRegion = new Vector4(0, 0, 400, 300);
        var rowPanel = f.Widgets.AddPanel("RowPanel", 2, list.Node);
        f.AddTarget("Row", new Vector2(0, rowY), new Vector2(400, 100), rowPanel.Node);

        f.Driver.Click(InputFixture.Screen(0, rowY));

        Assert.Equal(hit, f.Log.Contains("Row:click"));
        Assert.Equal(hit, UICamera.Raycast(InputFixture.Screen(0, rowY)) is not null);
    }

    [Fact]
    public void A_listener_beside_a_widget_takes_the_pointer_on_the_widgets_rectangle()
    {
        var f = new InputFixture();
        var sprite = f.Widgets.AddSprite(f.Root, "a", 1, new Vector3(100, 0, 0));
        sprite.width = 200;
        sprite.height = 80;
        int clicks = 0;
        EventListener.Get(sprite.Node).onClick += _ => clicks++;

        f.Driver.Click(InputFixture.Screen(190, 30));
        f.Driver.Click(InputFixture.Screen(210, 30));

        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Inactive_nodes_and_disabled_colliders_are_not_hit()
    {
        var f = new InputFixture();
        var a = f.AddTarget("A", Vector2.Zero);
        var at = InputFixture.Screen(0, 0);

        a.Node.GetComponent<BoxCollider>()!.enabled = false;
        Assert.Null(UICamera.Raycast(at));
        a.Node.GetComponent<BoxCollider>()!.enabled = true;
        a.Node.SetActive(false);
        Assert.Null(UICamera.Raycast(at));
        a.Node.SetActive(true);
        Assert.Same(a.Node, UICamera.Raycast(at));
    }

    [Fact]
    public void A_resting_pointer_shows_the_tooltip_after_a_second_and_moving_hides_it()
    {
        var f = new InputFixture();
        f.AddTarget("Icon", Vector2.Zero);

        f.Driver.MoveTo(InputFixture.Screen(0, 0)).Wait(0.8);
        Assert.DoesNotContain("Icon:tooltip:True", f.Log);
        f.Driver.Wait(0.3);
        Assert.Contains("Icon:tooltip:True", f.Log);
        f.Driver.MoveTo(InputFixture.Screen(5, 0));
        Assert.Equal("Icon:tooltip:False", f.Log[^1]);
    }

    [Fact]
    public void Global_notices_follow_press_drag_start_drag_end_release()
    {
        var f = new InputFixture();
        f.AddTarget("Card", Vector2.Zero);
        var notices = new List<string>();
        UICamera.BoolNodeNotice press = (go, state) => notices.Add("press:" + state + ":" + go.Name);
        UICamera.NodeNotice start = go => notices.Add("start:" + go.Name);
        UICamera.NodeNotice end = go => notices.Add("end:" + go.Name);
        UICamera.onPress += press;
        UICamera.onDragStart += start;
        UICamera.onDragEnd += end;
        try
        {
            f.Driver.Drag(InputFixture.Screen(0, 0), InputFixture.Screen(0, 200));
        }
        finally
        {
            UICamera.onPress -= press;
            UICamera.onDragStart -= start;
            UICamera.onDragEnd -= end;
        }

        Assert.Equal(["press:True:Card", "start:Card", "end:Card", "press:False:Card"], notices);
    }

    [Fact]
    public void The_drag_start_position_is_the_press_in_world_units_and_the_steps_add_up_to_the_pointer()
    {
        var f = new InputFixture();
        var card = f.AddTarget("Card", new Vector2(-200, 100));
        Vector2? start = null;
        var listener = EventListener.Get(card.Node);
        listener.onDragStart += (_, p) => start = p;
        bool pressedDuringDrag = false;
        listener.onDrag += (go, _) => pressedDuringDrag |= UICamera.IsPressed(go) && UICamera.draggedObjects.Contains(go);

        f.Driver.Drag(InputFixture.Screen(-200, 100), InputFixture.Screen(100, -50), steps: 3);

        // 1080 pixels are 2 world units: design (-200, 100) is (-0.370, 0.185) in world units.
        Assert.NotNull(start);
        Assert.Equal(-200f / 540f, start!.Value.X, 4);
        Assert.Equal(100f / 540f, start.Value.Y, 4);
        var sum = card.Drags.Aggregate(Vector2.Zero, (a, b) => a + b);
        Assert.Equal(new Vector2(300, -150), sum);
        Assert.True(pressedDuringDrag);
        Assert.Empty(UICamera.draggedObjects);
    }

    [Fact]
    public void A_change_of_screen_size_is_announced_once_at_the_next_frame()
    {
        var f = new InputFixture();
        int notices = 0;
        UICamera.ScreenNotice onResize = () => notices++;
        UICamera.onScreenResize += onResize;
        try
        {
            f.Driver.Frames(2);
            Assert.Equal(0, notices);
            Screen.SetSize(1280, 720);
            f.Driver.Frames(3);
            Assert.Equal(1, notices);
        }
        finally
        {
            UICamera.onScreenResize -= onResize;
            Screen.SetSize(1920, 1080);
        }
    }

    [Fact]
    public void A_receiver_that_destroys_its_node_on_press_ends_the_touch_quietly()
    {
        var f = new InputFixture();
        var target = f.AddTarget("Bomb", Vector2.Zero);
        EventListener.Get(target.Node).onPress += (go, down) =>
        {
            if (down)
            {
                EngineObject.DestroyImmediate(go);
            }
        };

        f.Driver.MoveTo(InputFixture.Screen(0, 0)).Press().MoveTo(InputFixture.Screen(100, 0)).Release();

        Assert.Null(UICamera.pressedObject);
        Assert.DoesNotContain("Bomb:click", f.Log);
    }
}
