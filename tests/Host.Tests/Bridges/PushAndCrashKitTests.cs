using Host.Bridges;
using Host.Tests.App;
using Norvale.IPush;
using Platform.Android;
using Platform.Engine;
using Platform.Services;
using Tessera;

namespace Host.Tests.Bridges;

public sealed class PushAndCrashKitTests : IDisposable
{
    readonly TempAppFolders _folders = new();

    public PushAndCrashKitTests()
    {
        ThirdPartyConst.Reset();
        CrashReportClient.ReportFolderOverride = Path.Combine(_folders.Root, "crash");
    }

    public void Dispose()
    {
        CrashReportClient.UninstallUnhandledErrorHandler();
        CrashReportClient.ReportFolderOverride = null;
        CrashReportClient.ClearReports();
        AndroidLayer.IsPresent = true;
        ThirdPartyConst.Reset();
        _folders.Dispose();
    }

    [Fact]
    public void The_push_kit_starts_with_no_logging_and_hands_tags_straight_to_the_client()
    {
        _folders.WriteResource("Data/SDKConfigData.json", """{"sdkConfigInfo":[{"key":"oneSignalAppID","val":"os-app-42"}]}""");
        OnesignalUtil.Instance.OnInit();

        OnesignalUtil.SetExternalUserId("player-7");
        OnesignalUtil.SendTag("vip", "3");
        OnesignalUtil.SendTags(string.Empty);
        OnesignalUtil.SendTags("{\"level\":12,\"room\":\"lobby\"}");
        Assert.Throws<ArgumentException>(() => OnesignalUtil.SendTags("[\"level\"]"));

        var calls = KitJournal.Calls("push");
        Assert.Equal(["init", "setLogLevel", "setExternalUserId", "sendTag", "sendTags"], calls.Select(c => c.Call));
        Assert.Equal("***(9)", calls[0].Args["appId"]);
        Assert.Equal(("NONE", "NONE"), (calls[1].Args["logLevel"], calls[1].Args["visualLevel"]));
        Assert.Equal(("vip", "3"), (calls[3].Args["tag"], calls[3].Args["value"]));
        Assert.Equal(new Dictionary<string, string?> { ["tag.level"] = "12", ["tag.room"] = "lobby" }, calls[4].Args);
    }

    [Fact]
    public void Without_its_app_id_the_push_client_stays_unstarted_and_still_takes_the_scripts_calls()
    {
        _folders.WriteResource("Data/SDKConfigData.json", """{"sdkConfigInfo":[]}""");
        OnesignalUtil.Instance.OnInit();
        OnesignalUtil.SendTag("vip", "1");

        Assert.Equal(["sendTag"], KitJournal.CallNames("push"));
    }

    [Theory]
    [InlineData(false, false, false)]
    [InlineData(false, true, true)]
    [InlineData(true, false, true)]
    [InlineData(true, true, true)]
    public void The_crash_reporter_runs_in_debug_mode_in_debug_builds_and_local_hotfix_runs(bool debugMode, bool localHotfix, bool debug)
    {
        Assert.Equal(debug, BuglyToolkit.DebugSwitch(debugMode, localHotfix));
    }

    [Fact]
    public void The_crash_kit_starts_the_reporter_with_its_app_id_and_the_build_switch()
    {
        _folders.WriteResource("Data/SDKConfigData.json", """{"sdkConfigInfo":[{"key":"buglyAppID","val":"bugly-1"}]}""");
        AppConst.DebugMode = true;
        try
        {
            BuglyToolkit.Instance.OnInit();
        }
        finally
        {
            AppConst.DebugMode = false;
        }

        var init = Assert.Single(KitJournal.Calls("crash"));
        Assert.Equal(("***(7)", "true"), (init.Args["appId"], init.Args["debug"]));
    }

    [Fact]
    public void Without_its_app_id_the_crash_reporter_is_not_started()
    {
        _folders.WriteResource("Data/SDKConfigData.json", """{"sdkConfigInfo":[]}""");
        BuglyToolkit.Instance.OnInit();
        Assert.Empty(KitJournal.Calls("crash"));
    }

    [Fact]
    public void An_unhandled_error_is_kept_as_a_report_file_without_its_secrets()
    {
        CrashReportClient.ReportUnhandled("Unhandled", new InvalidOperationException("login failed for token=tok-77"), string.Empty);

        var file = Assert.Single(Directory.GetFiles(Path.Combine(_folders.Root, "crash"), "*.json"));
        var text = File.ReadAllText(file);
        Assert.Contains("System.InvalidOperationException", text, StringComparison.Ordinal);
        Assert.Contains("login failed for token=***(6)", text, StringComparison.Ordinal);
        Assert.DoesNotContain("tok-77", text + File.ReadAllText(ServiceJournal.FilePath), StringComparison.Ordinal);
    }

    [Fact]
    public void The_push_facade_calls_the_push_class_on_android_and_nothing_elsewhere()
    {
        AndroidLayer.IsPresent = false;
        int held = AndroidLayer.OpenHandles;
        var host = EngineHost.CreateHeadless();
        try
        {
            new Node("push").AddComponent<IPush>();
            IPush.SetAlias("player-7");
            IPush.SetTags("vip");
            IPush.DeleteTag("vip");
            Assert.Empty(KitJournal.Calls(AndroidLayer.JournalService));

            AndroidLayer.IsPresent = true;
            new Node("push2").AddComponent<IPush>();
            IPush.SetAlias("player-7");
            IPush.SetTags("vip");
            IPush.DeleteTag("old");

            var calls = KitJournal.Calls(AndroidLayer.JournalService);
            Assert.Equal(
                ["com.kestrane.nativetoolkit.Main.StartPushService", "com.kestrane.nativetoolkit.Main.SetAlias", "com.kestrane.nativetoolkit.Main.SetTags", "com.kestrane.nativetoolkit.Main.DeleteTag"],
                calls.Select(c => c.Call));
            Assert.Equal("old", calls[3].Args["tag"]);
            Assert.Equal(held, AndroidLayer.OpenHandles);
        }
        finally
        {
            host.Shutdown();
        }
    }
}
