using System.Numerics;
using Platform.Android;
using Platform.Engine;
using Platform.Rendering;

namespace Platform.Tests.Android;

/// <summary>The device dialogs: drawn over a window and answered by the user, or answered at once when headless.</summary>
public sealed class DesktopDialogsTests : IDisposable
{
    readonly AndroidTestFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    static void Confirm() => AndroidLayer.CallStatic(JavaClassNames.NativeToolKitCtr, "showConfirm", "Leave the table?", "Your seat is kept for a minute.", "Leave", "Stay");

    static void Rate() => AndroidLayer.CallStatic(JavaClassNames.NativeToolKitCtr, "rateThisApp", "Enjoying Tessera?", "Tell us in the store.", "Rate now", "Later", "Never");

    static void Alert() => AndroidLayer.CallStatic(JavaClassNames.NativeToolKitCtr, "showAlert", "Maintenance", "Back at noon.", "Got it");

    [Theory]
    [InlineData("showConfirm", null, "OnDialogPress", "No")]
    [InlineData("showConfirm", "positive", "OnDialogPress", "Yes")]
    [InlineData("showConfirm", "neutral", "OnDialogPress", "No")]
    [InlineData("showAlert", null, "OnDialogPress", "Yes")]
    [InlineData("showAlert", "negative", "OnDialogPress", "Yes")]
    [InlineData("rateThisApp", null, "OnRatePress", "Later")]
    [InlineData("rateThisApp", "positive", "OnRatePress", "Rate now")]
    [InlineData("rateThisApp", "negative", "OnRatePress", "Never")]
    public void Headless_a_dialog_is_answered_at_once_with_the_scenarios_button_or_the_unseen_one(string call, string? setting, string message, string answer)
    {
        EngineHost.CreateHeadless();
        if (setting is not null)
        {
            _folder.WriteScenario($$"""{"dialogAnswer":"{{setting}}"}""");
        }
        (call switch { "showConfirm" => (Action)Confirm, "showAlert" => Alert, _ => Rate })();

        Assert.Equal([("NativeToolkit", message, answer)], _folder.TakePosted());
        Assert.Equal(0, DesktopDialogs.Shared.Count);
    }

    [Fact]
    public void The_scenarios_answer_to_the_call_comes_before_the_window()
    {
        Windowed(out _, out _);
        _folder.WriteScenario("""{"answers":{"showConfirm":[{"to":"NativeToolkit","message":"OnDialogPress","argument":"Yes"}]}}""");
        Confirm();

        Assert.Equal([("NativeToolkit", "OnDialogPress", "Yes")], _folder.TakePosted());
        Assert.False(WindowOverlays.IsModalOpen);
    }

    [Fact]
    public void With_a_window_the_dialog_waits_for_a_click_on_a_button_and_the_next_dialog_then_shows()
    {
        var host = Windowed(out var input, out _);
        Confirm();
        Alert();
        host.Step(0.1);
        Assert.True(WindowOverlays.IsModalOpen);
        Assert.Equal("Leave the table?", DesktopDialogs.Shared.ShownTitle);
        Assert.Empty(_folder.TakePosted());

        // A press on one button released over the other is no click.
        input.PointerPosition = Centre(0);
        input.Press(KeyCode.Mouse0);
        host.Step(0.1);
        input.PointerPosition = Centre(1);
        input.Release(KeyCode.Mouse0);
        host.Step(0.1);
        Assert.Empty(_folder.TakePosted());

        input.PointerPosition = Centre(0);
        input.Tap(KeyCode.Mouse0);
        host.Step(0.1, 2);

        Assert.Equal([("NativeToolkit", "OnDialogPress", "Yes")], _folder.TakePosted());
        Assert.Equal("Maintenance", DesktopDialogs.Shared.ShownTitle);
        Assert.Contains("answer NativeToolkit.OnDialogPress", _folder.JournalText, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(KeyCode.Return, "confirm", "Yes")]
    [InlineData(KeyCode.Escape, "confirm", "No")]
    [InlineData(KeyCode.Alpha2, "confirm", "No")]
    [InlineData(KeyCode.Alpha3, "rate", "Never")]
    [InlineData(KeyCode.Alpha2, "rate", "Later")]
    [InlineData(KeyCode.Escape, "alert", "Yes")]
    public void With_a_window_keys_answer_the_dialog(KeyCode key, string kind, string answer)
    {
        var host = Windowed(out var input, out _);
        (kind switch { "confirm" => (Action)Confirm, "alert" => Alert, _ => Rate })();
        host.Step(0.1);

        input.Tap(key);
        host.Step(0.1);

        var (_, _, argument) = Assert.Single(_folder.TakePosted());
        Assert.Equal(answer, argument);
        Assert.False(WindowOverlays.IsModalOpen);
    }

    [Fact]
    public void The_key_press_of_the_frame_a_dialog_opens_in_does_not_answer_it()
    {
        var host = Windowed(out var input, out var window);
        bool asked = false;
        // The dialog opens in the frame whose Enter led to it, as a script's key handler would open it.
        host.Draw = () =>
        {
            if (!asked)
            {
                asked = true;
                Confirm();
            }
            WindowOverlays.Draw(window);
        };
        input.Tap(KeyCode.Return);
        host.Step(0.1, 2);

        Assert.Empty(_folder.TakePosted());
        Assert.True(WindowOverlays.IsModalOpen);
    }

    static EngineHost Windowed(out SimulatedInput input, out HeadlessWindow window)
    {
        // An engine that draws (no GL needed: the overlay draws on the headless window's calls).
        var host = EngineHost.Create(new ManualClock(), headless: false);
        var w = new HeadlessWindow();
        host.Draw = () => WindowOverlays.Draw(w);
        input = new SimulatedInput();
        Input.Source = input;
        window = w;
        return host;
    }

    static Vector2 Centre(int button)
    {
        var r = DesktopDialogs.Shared.ButtonArea(button) ?? throw new InvalidOperationException("The dialog has not been drawn.");
        return new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
    }
}
