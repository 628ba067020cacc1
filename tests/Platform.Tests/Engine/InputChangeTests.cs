using System.Numerics;
using Platform.Engine;
using Platform.Tests.Widgets;

namespace Platform.Tests.Engine;

public sealed class InputChangeTests : IDisposable
{
    readonly EngineHost _host = EngineHost.CreateHeadless();
    readonly SimulatedInput _source = new();

    public InputChangeTests()
    {
        Input.Source = _source;
    }

    public void Dispose() => Input.Source = null;

    // One frame; answers what it saw of the keys: "A+" pressed, "A-" released.
    string Frame(params KeyCode[] keys)
    {
        _host.Step(1.0 / 60);
        var seen = new List<string>();
        foreach (var key in keys)
        {
            if (Input.GetKeyDown(key))
            {
                seen.Add(key + "+");
            }
            if (Input.GetKeyUp(key))
            {
                seen.Add(key + "-");
            }
        }
        return string.Join(" ", seen);
    }

    [Fact]
    public void A_tap_between_two_frames_is_down_for_one_frame_and_up_the_next()
    {
        _source.Tap(KeyCode.Space);

        Assert.Equal("Space+", Frame(KeyCode.Space));
        Assert.False(Input.GetKey(KeyCode.Backspace));
        Assert.Equal("Space-", Frame(KeyCode.Space));
        Assert.Equal(string.Empty, Frame(KeyCode.Space));
    }

    [Fact]
    public void Taps_between_two_frames_come_one_change_a_key_a_frame_in_their_order()
    {
        _source.Tap(KeyCode.A);
        _source.Tap(KeyCode.A);
        _source.Tap(KeyCode.B);

        var frames = Enumerable.Range(0, 6).Select(_ => Frame(KeyCode.A, KeyCode.B)).ToArray();

        // B's press waits behind A's second change, so it never comes before A's taps.
        Assert.Equal(["A+", "A-", "A+", "A- B+", "B-", ""], frames);
    }

    [Fact]
    public void A_press_held_across_frames_reads_as_before()
    {
        _source.Press(KeyCode.LeftArrow);
        Assert.Equal("LeftArrow+", Frame(KeyCode.LeftArrow));
        Assert.Equal(string.Empty, Frame(KeyCode.LeftArrow));
        Assert.True(Input.GetKey(KeyCode.LeftArrow));
        _source.Release(KeyCode.LeftArrow);
        Assert.Equal("LeftArrow-", Frame(KeyCode.LeftArrow));
    }

    [Fact]
    public void A_click_pressed_and_released_between_two_frames_still_clicks_the_button_under_it()
    {
        var f = new InputFixture();
        f.AddTarget("Button", new Vector2(0, 0));
        f.Driver.MoveTo(InputFixture.Screen(0, 0));

        f.Driver.Source.Tap(KeyCode.Mouse0);
        f.Driver.Frames(2);

        Assert.Equal(["Button:hover:True", "Button:press:True", "Button:select:True", "Button:press:False", "Button:click"], f.Log);
    }
}
