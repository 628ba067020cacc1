using System.Globalization;
using Host.App;
using Host.Bridges;
using Host.Tests.App;
using Platform.Android;
using Platform.Engine;
using Platform.Services;
using Tessera;

namespace Host.Tests.Bridges;

public sealed class AttributionKitTests : IDisposable
{
    const string Token = "adj-token-7788";

    readonly TempAppFolders _folders = new();
    readonly EngineHost _host = EngineHost.CreateHeadless();
    readonly LogCapture _log;
    readonly FunnelRecorder _funnel;
    readonly bool _logWas = EngineLog.Enabled;

    public AttributionKitTests()
    {
        EngineLog.Enabled = true;
        _log = EngineLog.Capture();
        ThirdPartyConst.Reset();
        ServiceAnswers.Clear();
        AttributionClient.Reset();
        AndroidScenario.Reload();
        _host.BetweenFrames += ServiceAnswers.Deliver;
        _funnel = new FunnelRecorder(NativeEventConst.ADJUST_RECEIVE_Link);
    }

    public void Dispose()
    {
        _funnel.Dispose();
        _host.BetweenFrames -= ServiceAnswers.Deliver;
        AttributionClient.Reset();
        ServiceAnswers.Clear();
        ThirdPartyConst.Reset();
        Application.OpenedWithLink(string.Empty);
        _log.Dispose();
        EngineLog.Enabled = _logWas;
        _folders.Dispose();
    }

    void Configure(string? secret)
    {
        var secretPair = secret is null ? string.Empty : $$""",{"key":"adjustSecret","val":"{{secret}}"}""";
        _folders.WriteResource("Data/SDKConfigData.json", $$"""{"sdkConfigInfo":[{"key":"adjustAppKey","val":"{{Token}}"}{{secretPair}}]}""");
    }

    void WriteScenario(string json)
    {
        var path = Path.Combine(Folders.PersistentData, "services", "scenario.json");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, json);
        AndroidScenario.Reload();
    }

    static List<Node> AdjustNodes() => Objects.FindAllActive<AdjustComponent>().Select(c => c.Node).Distinct().ToList();

    [Theory]
    [InlineData(null, 0, 0, 0, 0, 0)]
    [InlineData("", 0, 0, 0, 0, 0)]
    [InlineData("1,2,3,4", 0, 0, 0, 0, 0)]
    [InlineData("1,2,3,4,5,6", 0, 0, 0, 0, 0)]
    [InlineData("1,2,3,4,5", 1, 2, 3, 4, 5)]
    [InlineData(" -7 , 8,9 ,+10, 9223372036854775807 ", -7, 8, 9, 10, long.MaxValue)]
    public void The_secret_is_five_whole_numbers_in_order_or_else_all_zero(string? text, long id, long i1, long i2, long i3, long i4)
    {
        Assert.Equal((id, i1, i2, i3, i4), AdjustToolKit.ParseSecret(text));
    }

    [Theory]
    [InlineData("1,2,x9,4,5", 3)]
    [InlineData("1,2,,4,5", 3)]
    [InlineData("1.5,2,3,4,5", 1)]
    [InlineData("1,2,3,4,9223372036854775808", 5)]
    [InlineData("1,2,3,4,1 000", 5)]
    public void A_bad_number_among_five_fails_naming_its_place_never_its_text(string text, int place)
    {
        var e = Assert.Throws<FormatException>(() => AdjustToolKit.ParseSecret(text));

        Assert.Contains($"number {place} of 5", e.Message, StringComparison.Ordinal);
        Assert.DoesNotContain(text.Split(',')[place - 1].Trim() is { Length: > 0 } bad ? bad : "\u0001", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_malformed_secret_fails_init_before_the_node_is_made_and_nothing_starts()
    {
        Configure("11,22,oops,44,55");
        var kit = new AdjustToolKit();

        Assert.Throws<FormatException>(kit.Init);
        kit.RecordEvent("abc123", string.Empty);

        Assert.False(kit.isInit);
        Assert.Null(kit.curAdjust);
        Assert.Empty(AdjustNodes());
        Assert.Empty(KitJournal.Calls("adjust"));
    }

    [Fact]
    public void Without_the_app_token_nothing_is_made_started_or_logged()
    {
        _folders.WriteResource("Data/SDKConfigData.json", """{"sdkConfigInfo":[{"key":"adjustSecret","val":"1,2,3,4,5"}]}""");
        var kit = new AdjustToolKit();

        kit.Init();
        kit.RecordEvent("abc123", string.Empty);

        Assert.False(kit.isInit);
        Assert.Empty(AdjustNodes());
        Assert.Empty(KitJournal.Calls("adjust"));
        Assert.DoesNotContain(_log.Entries, e => e.Condition.Contains("adjust", StringComparison.OrdinalIgnoreCase));
    }

    [Theory]
    [InlineData(false, "production", "info")]
    [InlineData(true, "sandbox", "verbose")]
    public void Init_starts_the_client_with_the_apps_configuration_logging_each_event_only_in_debug_builds_and_never_the_secrets(bool debug, string environment, string logLevel)
    {
        Configure("123456,7654321,1111,2222,3333");
        var kit = new AdjustToolKit();
        AppConst.DebugMode = debug;
        try
        {
            kit.Init();
            kit.RecordEvent("open1", string.Empty);
        }
        finally
        {
            AppConst.DebugMode = false;
        }

        var start = KitJournal.Calls("adjust").Single(c => c.Call == "start").Args;
        Assert.Equal((environment, logLevel), (start["environment"], start["logLevel"]));
        Assert.Equal(("false", "false", null, "default", "0"), (start["sendInBackground"], start["eventBuffering"], start["defaultTracker"], start["urlStrategy"], start["delayStart"]));
        Assert.Equal(("false", "false", null), (start["needsCost"], start["preinstallTracking"], start["preinstallFilePath"]));
        Assert.Equal(("true", "true", "true"), (start["allowIAdInfoReading"], start["allowAdServicesInfoReading"], start["allowIdfaReading"]));
        Assert.Equal(("false", "false", "false"), (start["coppaCompliant"], start["playStoreKidsApp"], start["linkMe"]));
        Assert.Equal(("true", "true", "Adjust"), (start["launchDeferredDeepLink"], start["skAdNetworkHandling"], start["deferredDeepLinkNode"]));
        Assert.Equal("***(14)", start["appToken"]);
        Assert.StartsWith("***(", start["appSecret"], StringComparison.Ordinal);
        var config = AttributionClient.Config!;
        Assert.Equal((123456L, 7654321L, 1111L, 2222L, 3333L), (config.SecretId, config.Info1, config.Info2, config.Info3, config.Info4));
        var journal = File.ReadAllText(ServiceJournal.FilePath);
        var logged = string.Join("\n", _log.Entries.Select(e => e.Condition));
        foreach (var secret in new[] { Token, "7654321", "123456" })
        {
            Assert.DoesNotContain(secret, journal, StringComparison.Ordinal);
            Assert.DoesNotContain(secret, logged, StringComparison.Ordinal);
        }
        Assert.Contains("adjust client started: environment=" + environment, logged, StringComparison.Ordinal);
        Assert.Equal(debug, logged.Contains("event open1 tracked", StringComparison.Ordinal));
        Assert.True(kit.isInit);
        var node = Assert.Single(AdjustNodes());
        Assert.Same(node, kit.curAdjust!.Node);
        Assert.True(node.KeepAcrossLoads);
    }

    [Fact]
    public void A_second_init_reuses_the_node_and_starts_the_client_again()
    {
        Configure("1,2,3,4,5");
        var kit = new AdjustToolKit();
        kit.Init();
        var first = kit.curAdjust;

        kit.Init();
        new AdjustToolKit().Init();

        Assert.Same(first, kit.curAdjust);
        Assert.Single(AdjustNodes());
        Assert.Single(Objects.FindAllActive<AdjustComponent>());
        Assert.Equal(AdjustToolKit.NodeName, first!.Node.Name);
        Assert.Equal(3, KitJournal.CallNames("adjust").Count(c => c == "start"));
    }

    [Fact]
    public void Events_carry_revenue_only_with_money_and_currency_and_every_pair_as_a_callback_parameter()
    {
        Configure(null);
        var kit = new AdjustToolKit();
        kit.RecordEvent("before", string.Empty);
        kit.Init();
        var culture = CultureInfo.CurrentCulture;
        // A decimal comma where the player lives must not change how "1.99" reads.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            kit.RecordEvent("buy1", """{"Money":"1.99","item":"chips","Currency":"PHP"}""");
            kit.RecordEvent("buy2", """{"Money":2.5}""");
            kit.RecordEvent("open", string.Empty);
            kit.RecordEvent("bad1", """{"Money":"1,99","Currency":"PHP"}""");
            kit.RecordEvent("bad2", """{"Money":"NaN","Currency":"PHP"}""");
            kit.RecordEvent("bad3", "[1]");
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }

        var tracked = KitJournal.Calls("adjust").Where(c => c.Call == "trackEvent").ToList();
        Assert.Equal(["buy1", "buy2", "open"], tracked.Select(c => c.Args["event"]));
        Assert.Equal(["event", "revenue", "currency", "callback.Money", "callback.item", "callback.Currency"], tracked[0].Args.Keys);
        Assert.Equal(["1.99", "PHP", "1.99", "chips", "PHP"], tracked[0].Args.Values.Skip(1));
        Assert.Equal(new Dictionary<string, string?> { ["event"] = "buy2", ["callback.Money"] = "2.5" }, tracked[1].Args);
        Assert.Single(tracked[2].Args);
        Assert.Equal(3, _log.Entries.Count(e => e.Type == LogType.Error));
        Assert.Contains(_log.Entries, e => e.Type == LogType.Error && e.Condition.Contains("\"Money\" '1,99' is not a decimal number", StringComparison.Ordinal));
    }

    [Fact]
    public void A_deferred_deep_link_is_stored_and_reaches_the_scripts_on_a_later_frame()
    {
        Configure(null);
        WriteScenario("""{"adjust":{"deferredDeepLink":"https://play.example/invite?room=7","frames":2}}""");
        Preferences.SetString(AdjustComponent.DeepLinkKey, "https://play.example/older");
        new AdjustToolKit().Init();

        _host.Step(0.02);
        Assert.Empty(_funnel.Messages);
        _host.Step(0.02);

        Assert.Equal("https://play.example/invite?room=7", Preferences.GetString(AdjustComponent.DeepLinkKey));
        Assert.Equal(["""{"Method":"onAdJustDeepLink","deepLink":"https://play.example/invite?room=7"}"""], _funnel.Messages);
        Assert.Contains("openDeferredDeepLink", KitJournal.CallNames("adjust"));
    }

    [Fact]
    public void A_deferred_deep_link_that_is_not_a_web_link_is_dropped_with_a_log_line()
    {
        Configure(null);
        WriteScenario("""{"adjust":{"deferredDeepLink":"javascript:alert(1)"}}""");
        new AdjustToolKit().Init();

        _host.Step(0.02, 2);

        Assert.Empty(_funnel.Messages);
        Assert.False(Preferences.HasKey(AdjustComponent.DeepLinkKey));
        Assert.Single(_log.Entries, e => e.Type == LogType.Warning && e.Condition.StartsWith("Deferred deep link: link dropped", StringComparison.Ordinal));
    }

    [Fact]
    public void The_launch_link_goes_to_the_service_and_is_stored_but_not_sent_and_a_later_link_goes_to_the_service()
    {
        Configure(null);
        Application.OpenedWithLink("https://play.example/launch?room=3");
        new AdjustToolKit().Init();

        Application.ActivateDeepLink("https://play.example/while-running");
        _host.Step(0.02, 2);

        Assert.Equal("https://play.example/launch?room=3", Preferences.GetString(AdjustComponent.DeepLinkKey));
        Assert.Empty(_funnel.Messages);
        Assert.Equal(
            ["https://play.example/launch?room=3", "https://play.example/while-running"],
            KitJournal.Calls("adjust").Where(c => c.Call == "appWillOpenUrl").Select(c => c.Args["url"]));
        var calls = KitJournal.CallNames("adjust");
        Assert.True(calls.IndexOf("appWillOpenUrl") < calls.IndexOf("start"), "the launch link reaches the service as the component is made, before the start");
    }
}
