using System.Numerics;
using Platform.Engine;
using Platform.Widgets;

namespace Platform.Tests.Widgets;

public sealed class InputControlsTests
{
    static T Control<T>(InputFixture f, string name, Vector2 position, int width = 400, int height = 60) where T : Component, new()
    {
        var sprite = f.Widgets.AddSprite(f.Root, "a", 1, new Vector3(position, 0));
        sprite.Node.Name = name;
        sprite.width = width;
        sprite.height = height;
        return sprite.Node.AddComponent<T>();
    }

    [Fact]
    public void A_button_runs_its_click_list_in_order_and_not_while_disabled()
    {
        var f = new InputFixture();
        var button = Control<Button>(f, "Ok", Vector2.Zero);
        var calls = new List<string>();
        button.onClick.Add(() => calls.Add("first"));
        button.onClick.Add(() => calls.Add("second:" + (Button.current == button)));

        f.Driver.Click(InputFixture.Screen(0, 0));
        button.isEnabled = false;
        f.Driver.Click(InputFixture.Screen(0, 0));

        Assert.Equal(["first", "second:True"], calls);
        Assert.Null(Button.current);
    }

    [Fact]
    public void Toggles_flip_on_click_and_one_of_a_group_stays_on()
    {
        var f = new InputFixture();
        var a = Control<Toggle>(f, "A", new Vector2(0, 200));
        var b = Control<Toggle>(f, "B", new Vector2(0, -200));
        var solo = Control<Toggle>(f, "Solo", new Vector2(600, 0));
        a.group = b.group = 3;
        int changes = 0;
        a.onChange.Add(() => changes++);

        // Step: a lone toggle flips on and off.
        f.Driver.Click(InputFixture.Screen(600, 0));
        Assert.True(solo.value);
        f.Driver.Click(InputFixture.Screen(600, 0));
        Assert.False(solo.value);
        // Step: A on, then B on turns A off; clicking B again keeps it on.
        f.Driver.Click(InputFixture.Screen(0, 200));
        f.Driver.Click(InputFixture.Screen(0, -200));
        f.Driver.Click(InputFixture.Screen(0, -200));
        Assert.False(a.value);
        Assert.True(b.value);
        Assert.Equal(2, changes);
    }

    [Fact]
    public void A_slider_follows_the_pointer_snaps_to_steps_and_reports_the_end_of_a_drag()
    {
        var f = new InputFixture();
        var slider = Control<Slider>(f, "Volume", Vector2.Zero, width: 400);
        var changes = new List<float>();
        int finished = 0;
        slider.onChange.Add(() => changes.Add(slider.value));
        slider.onDragFinished += () => finished++;

        // Step: press at three quarters along the bar (x from -200 to 200).
        f.Driver.MoveTo(InputFixture.Screen(100, 0)).Press();
        Assert.Equal(0.75f, slider.value, 3);
        // Step: drag to the left end and past it, then let go.
        f.Driver.MoveTo(InputFixture.Screen(-100, 0)).MoveTo(InputFixture.Screen(-300, 0)).Release();
        Assert.Equal(0f, slider.value);
        Assert.Equal(1, finished);
        Assert.Equal([0.75f, 0.25f, 0f], changes);

        slider.numberOfSteps = 5;
        slider.value = 0.6f;
        Assert.Equal(0.5f, slider.value);
    }

    [Fact]
    public void A_progress_bar_shows_its_value_as_the_foreground_fill()
    {
        var f = new InputFixture();
        var bar = f.Widgets.AddSprite(f.Root, "a", 1).Node.AddComponent<ProgressBar>();
        var fill = f.Widgets.AddSprite(bar.Node, "b", 2);
        bar.foregroundWidget = fill;

        bar.value = 0.4f;
        bar.value = 7f;

        Assert.Equal(1f, fill.fillAmount);
        Assert.Equal(1f, bar.value);
        bar.value = 0.4f;
        Assert.Equal(0.4f, fill.fillAmount, 4);
    }

    [Fact]
    public void An_input_field_takes_typing_when_selected_and_submits_on_return()
    {
        var f = new InputFixture();
        var field = Control<InputField>(f, "Name", Vector2.Zero);
        var label = WidgetFixture.Child("Text", field.Node).AddComponent<Label>();
        field.label = label;
        field.defaultText = "Your name";
        field.characterLimit = 6;
        var submitted = new List<string>();
        int changes = 0;
        field.onSubmit.Add(() => submitted.Add(InputField.current!.value));
        field.onChange.Add(() => changes++);

        // Step: typing before the field is selected goes nowhere.
        f.Driver.Type("zz");
        Assert.Equal(string.Empty, field.value);
        // Step: click the field, type, fix a letter, submit.
        f.Driver.Click(InputFixture.Screen(0, 0)).Type("Anne").Key(KeyCode.Backspace).Type("a\u00e9xyz").Key(KeyCode.Return);

        Assert.Equal("Annaéx", submitted.Single());
        Assert.Equal("Annaéx", field.value);
        Assert.Equal("Annaéx", label.text);
        Assert.Equal(3, changes);
        field.value = string.Empty;
        Assert.Equal("Your name", label.text);
    }

    [Fact]
    public void A_callback_list_removes_by_value_and_by_entry_and_tolerates_changes_while_running()
    {
        var list = new CallbackList();
        var calls = new List<string>();
        Action a = () => calls.Add("a");
        CallbackEntry? bEntry = null;
        list.Add(a);
        bEntry = list.Add(() => calls.Add("b"));
        list.Add(() =>
        {
            calls.Add("c");
            list.Remove(a);
            list.Add(() => calls.Add("late"));
        });
        list.Add(() => calls.Add("once"), oneShot: true);

        list.Invoke();
        Assert.Equal(["a", "b", "c", "once"], calls);
        calls.Clear();
        Assert.True(list.Remove(bEntry));
        Assert.False(list.Remove(bEntry));
        list.Invoke();

        Assert.Equal(["c", "late"], calls);
        Assert.False(list.Contains(a));
    }
}
