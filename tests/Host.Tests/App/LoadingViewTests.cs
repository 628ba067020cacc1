using System.Globalization;
using Host.App;
using Host.Tests.UI;
using Host.UI;
using Platform.Engine;
using Platform.Widgets;

namespace Host.Tests.App;

public sealed class LoadingViewTests
{
    static LoadingView Open() =>
        PanelManager.getInstance().CreatePanel(PokerConst.LoadingViewPath, "Loading", isScene: false).GetComponent<LoadingView>()!;

    [Theory]
    [InlineData("Loading", 0.456f, false, "", "", "Loading", "45%...")]
    [InlineData("Loading", 1f, false, "", "", "Loading", "100%...")]
    [InlineData("Loading", 0f, false, "", "", "Loading", "0%...")]
    [InlineData("Updating", 0.5f, true, "12.00MB/80.00MB", "1.5MB/s", "12.00MB/80.00MB\uFF081.5MB/s\uFF09", "50%...")]
    [InlineData("Updating", 0.5f, true, "12.00MB/80.00MB", "", "12.00MB/80.00MB", "50%...")]
    public void A_progress_report_sets_the_step_text_the_bar_and_the_percent(string info, float progress, bool isDownload, string size, string speed, string text, string percent)
    {
        using var f = new LanguageFixture();
        var previous = CultureInfo.CurrentCulture;
        // Digits and the percent sign must not follow the user's culture.
        CultureInfo.CurrentCulture = new CultureInfo("ar-SA");
        try
        {
            var view = Open();

            VidorIrazud.UpdateProgress(info, progress, isDownload, size, speed);

            Assert.Equal(text, view.progressTips!.text);
            Assert.True(view.progressBar!.Node.ActiveSelf);
            Assert.Equal(progress, view.progressBar.value, 0.0001f);
            Assert.Equal(percent, view.percentLabel!.text);
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }

    [Fact]
    public void A_report_without_progress_hides_the_bar_and_keeps_the_percent_until_the_next_one()
    {
        using var f = new LanguageFixture();
        var view = Open();
        VidorIrazud.UpdateProgress("Loading", 0.3f);

        VidorIrazud.UpdateProgress("Checking (2/11)", -1);

        Assert.False(view.progressBar!.Node.ActiveSelf);
        Assert.Equal("Checking (2/11)", view.progressTips!.text);
        Assert.Equal("30%...", view.percentLabel!.text);

        VidorIrazud.UpdateProgress(0.75f, false, string.Empty, string.Empty);
        Assert.True(view.progressBar.Node.ActiveSelf);
        Assert.Equal("Checking (2/11)", view.progressTips.text);
        Assert.Equal("75%...", view.percentLabel.text);
    }

    [Fact]
    public void Reports_reach_the_view_only_while_it_is_enabled()
    {
        using var f = new LanguageFixture();
        var view = Open();

        view.Enabled = false;
        VidorIrazud.UpdateProgress("while disabled", 0.2f);
        Assert.NotEqual("while disabled", view.progressTips!.text);

        view.Enabled = true;
        VidorIrazud.UpdateProgress("enabled again", 0.2f);
        Assert.Equal("enabled again", view.progressTips.text);

        var label = view.progressTips;
        PanelManager.getInstance().ClosePanel(PokerConst.LoadingViewPath);
        f.Host.Step(0.1);
        VidorIrazud.UpdateProgress("after close", 0.9f);
        Assert.False(view.IsAlive);
        Assert.Equal("enabled again", label.text);
    }

    [Theory]
    [InlineData("2.3.1", "", 57, 1, false, "V2.3.1__57_Standard")]
    [InlineData("2.3.1", "", 57, 0, true, "V2.3.1_DEV_Pro")]
    [InlineData("1.4.0", "beta", 12, 0, false, "V1.4.0_beta_12_Pro")]
    [InlineData("1.4.0", "beta", 12, 3, true, "V1.4.0_DEV_Standard")]
    public void The_version_line_names_version_branch_revision_and_edition(string version, string branch, int revision, int moduleCtl, bool debug, string expected)
    {
        var record = new Solvane.ChannelData { Version = version, Branch = branch, Svn = 1, ModuleCtl = moduleCtl };

        Assert.Equal(expected, LoadingView.VersionLine(record, debug, revision));
    }

    [Fact]
    public void The_view_writes_the_version_line_once_with_the_stored_revision_else_the_record_one()
    {
        using var f = new LanguageFixture();
        // The sample build record: version 1.0.0, no branch, revision 1, module switch 1.
        Assert.Equal("V1.0.0__1_Standard", Open().versionLabel!.text);
        PanelManager.getInstance().DestroyPanel(PokerConst.LoadingViewPath);

        PersistentDataMgr.SetInt(PokerConst.SvnVersionKey, 57);
        var view = Open();
        Assert.Equal("V1.0.0__57_Standard", view.versionLabel!.text);

        PersistentDataMgr.SetInt(PokerConst.SvnVersionKey, 58);
        VidorIrazud.UpdateProgress("Loading", 0.5f);
        Assert.Equal("V1.0.0__57_Standard", view.versionLabel.text);
    }
}
