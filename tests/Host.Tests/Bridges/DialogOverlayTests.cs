using System.Numerics;
using Host.Bridges;
using Platform.Android;
using Platform.Engine;

namespace Host.Tests.Bridges;

/// <summary>A device dialog drawn over a (headless) window by the app's own drawing, answered by the user.</summary>
public sealed class DialogOverlayTests : IDisposable
{
    readonly BridgeFixture _f = new(draws: true);

    public void Dispose() => _f.Dispose();

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void A_click_on_a_button_of_the_dialog_reaches_the_scripts_as_OnDialogPress(int button, bool confirmed)
    {
        _f.Listen("OnDialogPress");
        NativeToolkit.ShowConfirm("Leave the table?", "Your chips stay with you.", null, "Leave", "Stay");
        _f.Host.Step(0.02);
        Assert.Empty(_f.Delivered);

        var area = DesktopDialogs.Shared.ButtonArea(button)!.Value;
        _f.Input!.PointerPosition = new Vector2(area.X + area.Width / 2, area.Y + area.Height / 2);
        _f.Input.Tap(KeyCode.Mouse0);
        _f.Host.Step(0.02, 3);

        Assert.Equal([$$"""{"Method":"OnDialogPress","res":{{(confirmed ? "true" : "false")}}}"""], _f.Events);
    }
}
