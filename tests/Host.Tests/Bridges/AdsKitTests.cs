using Host.App;
using Host.Bridges;
using Host.Tests.App;
using Platform.Android;
using Platform.Engine;
using Platform.Services;

namespace Host.Tests.Bridges;

public sealed class AdsKitTests : IDisposable
{
    const string Config = """
        {"sdkConfigInfo":[{"key":"topOnChannelID","val":"desktop"},{"key":"topOnAppID","val":"a-app-1234"},{"key":"topOnAppKey","val":"k-key-5678"}]}
        """;

    static readonly string[] s_events =
    [
        "AdDidLoad", "AdComplete", "AdDidClick", "AdDidClose", "AdDidFailWithError",
        "InterstitialAdLoad", "InterstitialAdLoadFail", "InterstitialAdShowSuccess", "InterstitialAdShowFail", "InterstitialAdClick", "InterstitialAdClose",
    ];

    readonly TempAppFolders _folders = new();
    readonly EngineHost _host = EngineHost.CreateHeadless();
    readonly FunnelRecorder _funnel;
    readonly bool _logWas = EngineLog.Enabled;

    public AdsKitTests()
    {
        EngineLog.Enabled = true;
        ThirdPartyConst.Reset();
        ServiceAnswers.Clear();
        AdClient.Reset();
        TopOnToolKit.ResetForTests();
        AndroidScenario.Reload();
        _folders.WriteResource("Data/SDKConfigData.json", Config);
        _host.BetweenFrames += ServiceAnswers.Deliver;
        _funnel = new FunnelRecorder(s_events);
    }

    public void Dispose()
    {
        _funnel.Dispose();
        _host.BetweenFrames -= ServiceAnswers.Deliver;
        Input.Source = null;
        TopOnToolKit.ResetForTests();
        AdClient.Reset();
        ServiceAnswers.Clear();
        ThirdPartyConst.Reset();
        EngineLog.Enabled = _logWas;
        _folders.Dispose();
    }

    void WriteScenario(string json)
    {
        var path = Path.Combine(Folders.PersistentData, "services", "scenario.json");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, json);
        AndroidScenario.Reload();
    }

    /// <summary>Frames of half a second until the seconds are up.</summary>
    void Run(double seconds) => _host.Step(0.5, (int)Math.Ceiling(seconds / 0.5));

    [Fact]
    public void A_rewarded_video_loads_shows_its_placeholder_then_rewards_and_closes()
    {
        TopOnToolKit.Init();
        TopOnToolKit.LoadRewardedVideo("reward.lobby");
        Assert.Empty(_funnel.Messages);
        _host.Step(0.02);
        Assert.True(TopOnToolKit.HasAdReady("reward.lobby"));

        TopOnToolKit.ShowRewardedVideo("reward.lobby");
        Assert.True(AdPlaceholder.IsShowing);
        Run(2);
        Assert.Equal(["AdDidLoad"], _funnel.Methods);
        Run(1.5);

        Assert.False(AdPlaceholder.IsShowing);
        Assert.False(TopOnToolKit.HasAdReady("reward.lobby"));
        Assert.Equal(
            ["""{"Method":"AdDidLoad"}""", """{"Method":"AdComplete","adunitFormat":"RewardedVideo"}""", """{"Method":"AdDidClose"}"""],
            _funnel.Messages);
    }

    [Fact]
    public void A_click_on_the_placeholder_is_reported_and_ends_the_ad()
    {
        var input = new SimulatedInput();
        Input.Source = input;
        TopOnToolKit.Init();
        TopOnToolKit.LoadRewardedVideo("reward.lobby");
        _host.Step(0.02);
        TopOnToolKit.ShowRewardedVideo("reward.lobby");
        _host.Step(0.02);

        input.Press(KeyCode.Mouse0);
        input.Release(KeyCode.Mouse0);
        _host.Step(0.02, 2);

        Assert.Equal(["AdDidLoad", "AdDidClick", "AdComplete", "AdDidClose"], _funnel.Methods);
    }

    [Fact]
    public void Before_init_or_with_an_empty_placement_loads_and_shows_do_nothing_while_readiness_still_answers()
    {
        TopOnToolKit.LoadRewardedVideo("reward.lobby");
        TopOnToolKit.ShowRewardedVideo("reward.lobby");
        TopOnToolKit.ShowInterstitialAd("inter.lobby");
        AdClient.RewardedVideo.Load("reward.direct");
        _host.Step(0.02);
        Assert.True(TopOnToolKit.HasAdReady("reward.direct"));
        TopOnToolKit.ShowRewardedVideo("reward.direct");

        TopOnToolKit.Init();
        TopOnToolKit.ShowRewardedVideo(string.Empty);
        TopOnToolKit.LoadInterstitialAd(string.Empty);
        _host.Step(0.02);

        Assert.False(AdPlaceholder.IsShowing);
        Assert.Equal(["rewarded.load"], KitJournal.CallNames("topon").Where(c => c.EndsWith(".load", StringComparison.Ordinal) || c.EndsWith(".show", StringComparison.Ordinal)).Distinct());
        Assert.Empty(_funnel.Messages);
    }

    [Fact]
    public void Without_its_three_keys_the_kit_stays_off_and_registers_no_listener()
    {
        _folders.WriteResource("Data/SDKConfigData.json", """{"sdkConfigInfo":[{"key":"topOnAppID","val":"a"},{"key":"topOnAppKey","val":"k"}]}""");
        ThirdPartyConst.Reset();

        TopOnToolKit.Init();
        AdClient.RewardedVideo.Load("reward.direct");
        _host.Step(0.02);

        Assert.False(TopOnToolKit.isInited);
        Assert.Null(TopOnToolKit.callbackListener);
        Assert.Empty(_funnel.Messages);
        Assert.DoesNotContain("init", KitJournal.CallNames("topon"));
    }

    [Fact]
    public void A_show_that_finds_no_ready_ad_loads_one_instead()
    {
        TopOnToolKit.Init();

        TopOnToolKit.ShowInterstitialAd("inter.lobby");
        _host.Step(0.02);
        TopOnToolKit.ShowInterstitialAd("inter.lobby");

        Assert.Equal(["InterstitialAdLoad"], _funnel.Methods);
        Assert.True(AdPlaceholder.IsShowing);
        Assert.Equal("inter.lobby", AdPlaceholder.ShowingPlacement);
    }

    [Theory]
    [InlineData("reward", """{"load":"fail","code":"4001","message":"No fill."}""", """{"Method":"AdDidFailWithError","code":"4001","info":"No fill."}""")]
    [InlineData("inter", """{"load":"fail","code":"2001","message":"Network error."}""", """{"Method":"InterstitialAdLoadFail","code":"2001","info":"Network error."}""")]
    public void A_failed_load_reaches_the_scripts_with_the_services_code_and_message(string format, string placement, string message)
    {
        WriteScenario("{\"topon\":{\"placements\":{\"p1\":" + placement + "}}}");
        TopOnToolKit.Init();

        if (format == "reward")
        {
            TopOnToolKit.LoadRewardedVideo("p1");
        }
        else
        {
            TopOnToolKit.LoadInterstitialAd("p1");
        }
        _host.Step(0.02);

        Assert.Equal([message], _funnel.Messages);
    }

    [Theory]
    [InlineData("complete", new[] { "InterstitialAdLoad", "InterstitialAdShowSuccess", "InterstitialAdClose" })]
    [InlineData("fail", new[] { "InterstitialAdLoad", "InterstitialAdShowFail" })]
    [InlineData("videoFail", new[] { "InterstitialAdLoad", "InterstitialAdShowSuccess", "InterstitialAdShowFail", "InterstitialAdClose" })]
    public void An_interstitial_whose_video_fails_reports_a_failed_show(string show, string[] methods)
    {
        WriteScenario("{\"topon\":{\"showSeconds\":1,\"placements\":{\"p1\":{\"show\":\"" + show + "\"}}}}");
        TopOnToolKit.Init();
        TopOnToolKit.LoadInterstitialAd("p1");
        _host.Step(0.02);

        TopOnToolKit.ShowInterstitialAd("p1");
        Run(1.5);

        Assert.Equal(methods, _funnel.Methods);
    }

    [Fact]
    public void Listeners_registered_before_init_are_replaced_and_a_second_init_adds_none()
    {
        TopOnToolKit.InitRewardVideoCallBack();
        TopOnToolKit.InitRewardVideoCallBack();
        TopOnToolKit.InitInterstitialAd();
        TopOnToolKit.Init();
        var listener = TopOnToolKit.callbackListener;
        TopOnToolKit.Init();
        TopOnToolKit.InitRewardVideoCallBack();

        TopOnToolKit.LoadRewardedVideo("reward.lobby");
        TopOnToolKit.LoadInterstitialAd("inter.lobby");
        _host.Step(0.02);

        Assert.Same(listener, TopOnToolKit.callbackListener);
        Assert.Equal(["AdDidLoad", "InterstitialAdLoad"], _funnel.Methods);
        Assert.Equal(2, KitJournal.CallNames("topon").Count(c => c == "init"));
    }

    [Theory]
    [InlineData("eu", "undecided", true)]
    [InlineData("eu", "personalized", false)]
    [InlineData("eu", "nonPersonalized", false)]
    [InlineData("outside", "undecided", false)]
    public void Only_a_user_in_the_eu_whose_consent_is_undecided_sees_the_consent_dialog(string location, string consent, bool dialog)
    {
        WriteScenario("{\"topon\":{\"location\":\"" + location + "\",\"consent\":\"" + consent + "\"}}");

        TopOnToolKit.Init();
        Assert.DoesNotContain("showConsentDialog", KitJournal.CallNames("topon"));
        _host.Step(0.02);

        Assert.Equal(dialog, KitJournal.CallNames("topon").Contains("showConsentDialog"));
    }

    [Fact]
    public void Init_sets_the_channel_and_debug_log_before_it_starts_the_service_with_its_keys_masked()
    {
        TopOnToolKit.Init();

        var calls = KitJournal.Calls("topon");
        Assert.Equal(["setChannel", "setLogDebug", "getUserLocation", "init"], calls.Select(c => c.Call));
        Assert.Equal(("desktop", "false"), (calls[0].Args["channel"], calls[1].Args["on"]));
        Assert.Equal(("***(10)", "***(10)"), (calls[3].Args["appId"], calls[3].Args["appKey"]));
        Assert.True(TopOnToolKit.isInited);
    }
}
