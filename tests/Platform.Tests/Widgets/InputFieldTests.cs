using System.Numerics;
using System.Text;
using Platform.Engine;
using Platform.Widgets;

namespace Platform.Tests.Widgets;

public sealed class InputFieldTests
{
    static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    sealed class Field
    {
        public Field(double frameSeconds = 1.0 / 30)
        {
            Fixture = new InputFixture();
            var panel = Fixture.Widgets.AddPanel("Form", 1);
            var frame = Fixture.Widgets.AddSprite(panel.Node, "a", 1);
            frame.width = 600;
            frame.height = 80;
            Input = frame.Node.AddComponent<InputField>();
            Label = WidgetFixture.Child("Text", frame.Node).AddComponent<Label>();
            Label.width = 600;
            Label.height = 80;
            Input.label = Label;
            Driver = new InputDriver(Fixture.Widgets.Host, frameSeconds);
            Driver.Frames().Click(InputFixture.Screen(0, 0));
        }

        public InputFixture Fixture { get; }

        public InputDriver Driver { get; }

        public InputField Input { get; }

        public Label Label { get; }

        /// <summary>Holds the key for that long, then lets go.</summary>
        public void Hold(KeyCode key, double seconds)
        {
            Driver.Source.Press(key);
            Driver.Wait(seconds);
            Driver.Source.Release(key);
            Driver.Frames();
        }
    }

    [Theory]
    // Typed text -> the value after one Backspace.
    [InlineData("ab\U0001F600", "ab")]                           // an emoji (a surrogate pair)
    [InlineData("a\U0001F44D\U0001F3FD", "a")]                  // thumbs up with a skin tone
    [InlineData("xe\u0301", "x")]                                // e with a combining acute accent
    [InlineData("\U0001F468\u200D\U0001F469\u200D\U0001F467", "")] // a family joined by zero-width joiners
    [InlineData("go \U0001F1EE\U0001F1E9", "go ")]              // a flag: two regional indicators
    public void Backspace_removes_the_whole_character_before_the_caret(string typed, string expected)
    {
        var f = new Field();

        f.Driver.Type(typed).Key(KeyCode.Backspace);

        Assert.Equal(expected, f.Input.value);
        StrictUtf8.GetBytes(f.Input.value);
    }

    [Fact]
    public void The_character_limit_counts_what_the_player_sees_as_characters()
    {
        var f = new Field();
        f.Input.characterLimit = 3;

        f.Driver.Type("\U0001F600\U0001F600\U0001F600\U0001F600");
        Assert.Equal("\U0001F600\U0001F600\U0001F600", f.Input.value);

        f.Input.value = "a\U0001F44D\U0001F3FDbc";
        Assert.Equal("a\U0001F44D\U0001F3FDb", f.Input.value);
        // Half a character set from outside becomes a replacement character, never a lone half.
        f.Input.characterLimit = 0;
        f.Input.value = "ok\uD83D";
        Assert.Equal("ok\uFFFD", f.Input.value);
    }

    [Fact]
    public void The_caret_moves_with_the_arrows_home_and_end_and_typing_goes_in_at_it()
    {
        var f = new Field();

        f.Driver.Type("a\U0001F600bc").Key(KeyCode.LeftArrow).Key(KeyCode.LeftArrow).Type("X");
        Assert.Equal("a\U0001F600Xbc", f.Input.value);
        f.Driver.Key(KeyCode.LeftArrow).Key(KeyCode.LeftArrow).Type("_");
        Assert.Equal("a_\U0001F600Xbc", f.Input.value);

        f.Driver.Key(KeyCode.Home).Type("0").Key(KeyCode.Delete);
        Assert.Equal("0_\U0001F600Xbc", f.Input.value);
        f.Driver.Key(KeyCode.RightArrow).Key(KeyCode.Delete);
        Assert.Equal("0_Xbc", f.Input.value);
        f.Driver.Key(KeyCode.End).Key(KeyCode.RightArrow).Type("!").Key(KeyCode.Home).Key(KeyCode.LeftArrow).Key(KeyCode.Backspace);
        Assert.Equal("0_Xbc!", f.Input.value);
        Assert.Equal(0, f.Input.caretPosition);
    }

    [Fact]
    public void Held_Backspace_and_arrows_repeat_after_a_pause_and_stop_when_let_go()
    {
        var f = new Field(frameSeconds: 0.01);
        f.Driver.Type("abcdefghijklmnopqrstuvwxyz");

        // Step: held shorter than the pause, one letter goes.
        f.Hold(KeyCode.Backspace, InputField.RepeatDelay - 0.1);
        Assert.Equal(25, f.Input.value.Length);

        // Step: held 0.25 s past the pause, the first press and one repeat each 0.05 s.
        f.Hold(KeyCode.Backspace, InputField.RepeatDelay + 0.25);
        Assert.InRange(f.Input.value.Length, 25 - 7, 25 - 5);

        // Step: the left arrow repeats the same way, then typing goes in where it stopped.
        int length = f.Input.value.Length;
        f.Hold(KeyCode.LeftArrow, InputField.RepeatDelay + 0.12);
        int moved = length - f.Input.caretPosition;
        Assert.InRange(moved, 3, 4);
        f.Driver.Wait(1);
        Assert.Equal(length - moved, f.Input.caretPosition);
    }

    [Fact]
    public void The_label_shows_a_blinking_caret_while_the_field_is_selected()
    {
        var f = new Field();
        f.Driver.Type("ab");
        var draw = f.Fixture.Widgets;

        draw.Draw();
        int withCaret = f.Label.geometry.VertexCount;
        f.Driver.Wait(InputField.BlinkHalfPeriod);
        draw.Draw();
        int without = f.Label.geometry.VertexCount;
        Assert.Equal(without + 4, withCaret);
        Assert.Equal(2 * 4, without);

        // Step: typing shows it again at once, after the text; Home puts it before.
        f.Driver.Type("c");
        draw.Draw();
        Assert.Equal(4 * 4, f.Label.geometry.VertexCount);
        var (caret, textLeft, textRight) = CaretAndText(f.Label);
        Assert.True(caret >= textRight - 1, $"caret at {caret}, text {textLeft}..{textRight}");
        f.Driver.Key(KeyCode.Home);
        draw.Draw();
        (caret, textLeft, _) = CaretAndText(f.Label);
        Assert.True(caret <= textLeft + 1, $"caret at {caret}, text from {textLeft}");

        // Step: a press elsewhere hides it.
        f.Driver.Click(InputFixture.Screen(0, 400));
        draw.Draw();
        Assert.Equal(3 * 4, f.Label.geometry.VertexCount);
        Assert.False(f.Input.isSelected);
    }

    // The caret quad's x (it samples the white texel) and the x extent of the glyph quads.
    static (float Caret, float Left, float Right) CaretAndText(Label label)
    {
        var g = label.geometry;
        var white = label.font.WhiteUv;
        float caret = float.NaN;
        float left = float.MaxValue;
        float right = float.MinValue;
        for (int v = 0; v < g.VertexCount; v += 4)
        {
            float x0 = g.verts[v].X;
            float x1 = g.verts[v + 2].X;
            if (g.uvs[v] == white && g.uvs[v + 2] == white)
            {
                caret = (x0 + x1) / 2;
                continue;
            }
            left = MathF.Min(left, x0);
            right = MathF.Max(right, x1);
        }
        Assert.False(float.IsNaN(caret), "no caret quad");
        return (caret, left, right);
    }
}
