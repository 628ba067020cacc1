using Host.App;
using Host.Tests.UI;
using Host.UI;
using Platform.Engine;
using Platform.Widgets;

namespace Host.Tests.App;

public sealed class TipsManagerTests
{
    /// <summary>The dialogs on screen: live, active views below the UI root.</summary>
    static List<TipsView> Shown()
    {
        var shown = new List<TipsView>();
        var root = IMO.UIRoot;
        for (int i = 0; i < root.ChildCount; i++)
        {
            var view = root.GetChild(i).GetComponent<TipsView>();
            if (view is not null && view.IsAlive && view.Node.ActiveInHierarchy)
            {
                shown.Add(view);
            }
        }
        return shown;
    }

    static TipsView OnlyShown() => Assert.Single(Shown());

    static string Text(TipsView view, string path) => UITools.GetUIComponent<Label>(path, view.Node)!.text;

    [Fact]
    public void Three_dialogs_pushed_in_one_frame_come_up_one_at_a_time_in_order()
    {
        using var f = new LanguageFixture();
        var ran = new List<string>();

        TipsManager.Push("a", "first", () => ran.Add("a"), null, "OK", "No");
        TipsManager.Push("b", "second", () => ran.Add("b"), null, "OK", "No");
        TipsManager.Push("c", "third", () => ran.Add("c"), null, "OK", "No");
        f.Host.Step(0.1);

        foreach (var expected in new[] { "first", "second", "third" })
        {
            var view = OnlyShown();
            Assert.Equal(expected, Text(view, "TipsLabel"));
            Assert.Equal(TipsData.TipsState.Showing, view.Data!.state);
            view.Data.ConfirmHandler();
            f.Host.Step(0.1);
        }

        Assert.Equal(["a", "b", "c"], ran);
        Assert.Empty(Shown());
        Assert.Empty(TipsManager.Instance.tipsList);
    }

    [Theory]
    // confirm action, cancel action, button pressed -> the action that runs
    [InlineData(true, true, "confirm", "confirm")]
    [InlineData(true, true, "cancel", "cancel")]
    [InlineData(false, true, "confirm", "cancel")]
    [InlineData(true, false, "cancel", "")]
    [InlineData(false, false, "confirm", "")]
    [InlineData(false, false, "cancel", "")]
    public void Each_button_runs_its_action_or_the_cancel_action_and_closes_the_dialog(bool hasConfirm, bool hasCancel, string press, string expected)
    {
        using var f = new LanguageFixture();
        string ran = string.Empty;
        TipsManager.Push("t", "text", hasConfirm ? () => ran += "confirm" : null, hasCancel ? () => ran += "cancel" : null, "Yes", "No");
        var view = OnlyShown();

        if (press == "confirm")
        {
            view.Data!.ConfirmHandler();
        }
        else
        {
            view.Data!.CancelHandler();
        }
        f.Host.Step(0.1);

        Assert.Equal(expected, ran);
        Assert.Equal(TipsData.TipsState.Finish, view.Data.state);
        Assert.False(view.IsAlive);
        Assert.Empty(Shown());
    }

    [Fact]
    public void A_dialog_without_a_confirm_action_shows_one_centred_button_with_the_confirm_text()
    {
        using var f = new LanguageFixture();
        TipsManager.Push("netError", "No network", null, () => { }, "Retry", "Quit");
        var view = OnlyShown();

        Assert.False(view.cancelBtn!.Node.ActiveSelf);
        Assert.True(view.confirmBtn!.Node.ActiveSelf);
        Assert.Equal(view.midGo!.LocalPosition, view.confirmBtn.Node.LocalPosition);
        Assert.Equal("Retry", Text(view, "Confirm/Label"));

        TipsManager.Push("two", "Two buttons", () => { }, () => { }, "Yes", "No");
        view.Data!.ConfirmHandler();
        var second = OnlyShown();
        Assert.True(second.cancelBtn!.Node.ActiveSelf);
        Assert.NotEqual(second.midGo!.LocalPosition, second.confirmBtn!.Node.LocalPosition);
    }

    [Theory]
    [InlineData("", "")]
    [InlineData(null, null)]
    [InlineData("Retry", "")]
    public void Empty_button_texts_read_Confirm_and_Cancel(string? confirm, string? cancel)
    {
        using var f = new LanguageFixture();
        TipsManager.Push("t", "text", () => { }, () => { }, confirm, cancel);
        var view = OnlyShown();

        Assert.Equal(string.IsNullOrEmpty(confirm) ? "Confirm" : confirm, Text(view, "Confirm/Label"));
        Assert.Equal("Cancel", Text(view, "Cancel/Label"));
        Assert.Equal(Text(view, "Confirm/Label"), TipsManager.Pushed[^1].ConfirmText);
    }

    [Fact]
    public void A_dialog_pushed_by_an_action_comes_up_in_the_same_press()
    {
        using var f = new LanguageFixture();
        int attempts = 0;
        void Retry()
        {
            attempts++;
            if (attempts < 3)
            {
                TipsManager.Push("loadError", "Failed " + attempts, Retry, null, "Retry", string.Empty);
            }
        }
        TipsManager.Push("loadError", "Failed 0", Retry, null, "Retry", string.Empty);

        for (int press = 0; press < 3; press++)
        {
            var view = OnlyShown();
            Assert.Equal("Failed " + press, Text(view, "TipsLabel"));
            view.Data!.ConfirmHandler();
            // No frame in between: the next dialog is already up (the closed one only waits to be destroyed).
        }

        f.Host.Step(0.1);
        Assert.Equal(3, attempts);
        Assert.Empty(Shown());
    }

    [Fact]
    public void An_action_that_throws_leaves_its_dialog_open_and_a_second_press_still_works()
    {
        using var f = new LanguageFixture();
        int calls = 0;
        TipsManager.Push("t", "text", () =>
        {
            if (++calls == 1)
            {
                throw new InvalidOperationException("boom");
            }
        }, null, "OK", string.Empty);
        var view = OnlyShown();

        Assert.Throws<InvalidOperationException>(view.Data!.ConfirmHandler);
        Assert.Same(view, OnlyShown());
        view.Data.ConfirmHandler();
        f.Host.Step(0.1);

        Assert.Equal(2, calls);
        Assert.Empty(Shown());
    }

    [Fact]
    public void A_closed_dialog_ignores_a_second_press_in_the_same_frame()
    {
        using var f = new LanguageFixture();
        int runs = 0;
        TipsManager.Push("a", "first", () => runs++, null, "OK", string.Empty);
        TipsManager.Push("b", "second", () => { }, null, "OK", string.Empty);
        var first = OnlyShown().Data!;

        first.ConfirmHandler();
        first.ConfirmHandler();
        first.CancelHandler();

        Assert.Equal(1, runs);
        Assert.Equal("second", Text(OnlyShown(), "TipsLabel"));
        Assert.Single(TipsManager.Instance.tipsList);
    }

    [Fact]
    public void A_dialog_whose_view_cannot_be_made_is_finished_logged_and_the_queue_goes_on()
    {
        using var f = new LanguageFixture();
        string path = PokerConst.TipsViewPath;
        try
        {
            TipsManager.Push("a", "first", () => { }, null, "OK", string.Empty);
            TipsManager.Push("b", "second", () => { }, null, "OK", string.Empty);
            TipsManager.Push("c", "third", () => { }, null, "OK", string.Empty);
            // A template without the view component fails the same way as a missing one.
            PokerConst.TipsViewPath = "UI/Reservation/View/Loading";

            OnlyShown().Data!.ConfirmHandler();
            f.Host.Step(0.1);

            Assert.Empty(Shown());
            Assert.Empty(TipsManager.Instance.tipsList);
            Assert.Equal(2, f.Log.Entries.Count(e => e.Type == LogType.Error && e.Condition.Contains("has no TipsView", StringComparison.Ordinal)));

            PokerConst.TipsViewPath = "UI/Reservation/View/Missing";
            TipsManager.Push("d", "fourth", () => { }, null, "OK", string.Empty);
            Assert.True(f.Log.Contains(LogType.Error, "is missing"));
            Assert.Empty(TipsManager.Instance.tipsList);

            PokerConst.TipsViewPath = path;
            TipsManager.Push("e", "fifth", () => { }, null, "OK", string.Empty);
            Assert.Equal("fifth", Text(OnlyShown(), "TipsLabel"));
        }
        finally
        {
            PokerConst.TipsViewPath = path;
        }
    }

    [Fact]
    public void The_dialog_sits_below_the_UI_root_above_every_other_panel_behind_a_full_screen_blocker()
    {
        using var f = new LanguageFixture();
        var lobby = f.OpenLobby();
        VidorIrazud.AbortErrorHandler("Failed initialization! Code:1");
        var view = OnlyShown();

        Assert.Same(IMO.UIRoot, view.Node.Parent);
        Assert.Equal(System.Numerics.Vector3.One, view.Node.LocalScale);
        Assert.Equal("Failed initialization! Code:1", Text(view, "TipsLabel"));
        int lobbyTop = UITools.GetPanelList(lobby).Max(p => p.depth);
        Assert.True(view.Node.GetComponent<Panel>()!.depth > lobbyTop);
        var blocker = UITools.GetNode("Blocker", view.Node)!.GetComponent<BoxCollider>()!;
        Assert.True(blocker.size.X >= 1920 && blocker.size.Y >= 1080);
        Assert.Equal("AError", TipsManager.Pushed[^1].Id);
    }

    [Fact]
    public void Pointer_clicks_on_the_buttons_answer_the_dialog_and_a_click_beside_it_reaches_nothing_behind()
    {
        using var f = new LanguageFixture();
        var driver = new InputDriver(f.Host);
        var lobby = f.OpenLobby();
        // A target behind the dialog, where no part of the dialog but its blocker is.
        var behind = UIFixture.Child(lobby, "Behind");
        behind.Layer = lobby.Layer;
        behind.LocalPosition = new System.Numerics.Vector3(-800, 420, 0);
        behind.AddComponent<BoxCollider>().size = new System.Numerics.Vector3(200, 100, 0);
        int behindClicks = 0;
        EventListener.Get(behind).onClick += _ => behindClicks++;
        driver.Frames();
        driver.Click(behind);
        Assert.Equal(1, behindClicks);
        var ran = new List<string>();
        TipsManager.Push("update", "Update now?", () => ran.Add("confirm"), () => ran.Add("cancel"), "Update", "Skip");
        TipsManager.Push("next", "Next", null, () => ran.Add("next"), string.Empty, string.Empty);
        driver.Frames();

        driver.Click(behind);
        Assert.Equal(1, behindClicks);
        Assert.Empty(ran);

        driver.Wait(TipsView.PressGuardSeconds).Click(OnlyShown().cancelBtn!.Node).Frames();
        Assert.Equal(["cancel"], ran);
        driver.Wait(TipsView.PressGuardSeconds).Click(OnlyShown().confirmBtn!.Node).Frames();
        Assert.Equal(["cancel", "next"], ran);
        Assert.Empty(Shown());

        driver.Click(behind);
        Assert.Equal(2, behindClicks);
    }

    [Fact]
    public void A_double_click_answers_one_dialog_and_the_next_takes_only_a_press_made_after_it_settled()
    {
        using var f = new LanguageFixture();
        var driver = new InputDriver(f.Host);
        var ran = new List<string>();
        TipsManager.Push("netError", "No network", () => ran.Add("retry"), () => { }, "Retry", "Quit");
        TipsManager.Push("UpdateApp", "Use mobile data?", () => ran.Add("mobile data"), () => ran.Add("no"), "Yes", "No");
        driver.Frames().Wait(TipsView.PressGuardSeconds);
        var first = OnlyShown();
        var spot = InputDriver.ScreenPointOf(first.confirmBtn!.Node);

        // Step: double-click the first dialog's confirm; the second comes up under the pointer.
        driver.Click(spot).Click(spot);
        Assert.Equal(["retry"], ran);
        var second = OnlyShown();
        Assert.Equal("Use mobile data?", Text(second, "TipsLabel"));
        Assert.Equal(spot, InputDriver.ScreenPointOf(second.confirmBtn!.Node));

        // Step: a press made during the guard and released after it still does not answer.
        driver.Press().Wait(TipsView.PressGuardSeconds).Release();
        Assert.Equal(["retry"], ran);

        // Step: a fresh click, after the guard, does.
        driver.Click(spot).Frames();
        Assert.Equal(["retry", "mobile data"], ran);
        Assert.Empty(Shown());
    }

    [Fact]
    public void A_dialog_is_logged_as_information_not_as_an_error()
    {
        using var f = new LanguageFixture();

        TipsManager.Push("update", "Update now?", () => { }, null, "Update", string.Empty);

        Assert.True(f.Log.Contains(LogType.Log, "Dialog update: Update now?"));
        Assert.DoesNotContain(f.Log.Entries, e => e.Type == LogType.Error);
    }
}
