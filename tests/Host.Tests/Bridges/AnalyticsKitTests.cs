using Host.Bridges;
using Host.Tests.App;
using Platform.Engine;
using Tessera;

namespace Host.Tests.Bridges;

public sealed class AnalyticsKitTests : IDisposable
{
    const string Config = """
        {"sdkConfigInfo":[
          {"key":"tdAppID","val":"td-app-1234"},{"key":"tdChannelName","val":"desktop"},
          {"key":"umengAppKey","val":"um-key-5678"},{"key":"umengChannelID","val":"desktop"}]}
        """;

    readonly TempAppFolders _folders = new();
    readonly bool _logWas = EngineLog.Enabled;

    public AnalyticsKitTests()
    {
        EngineLog.Enabled = true;
        ThirdPartyConst.Reset();
    }

    public void Dispose()
    {
        ThirdPartyConst.Reset();
        EngineLog.Enabled = _logWas;
        _folders.Dispose();
    }

    [Theory]
    [InlineData("AppStore", 1)]
    [InlineData("支付宝", 2)]
    [InlineData("网银", 3)]
    [InlineData("财付通", 4)]
    [InlineData("移动", 5)]
    [InlineData("联通", 6)]
    [InlineData("电信", 7)]
    [InlineData("Paypal", 8)]
    [InlineData("Source9", 9)]
    [InlineData("Source12", 12)]
    [InlineData("Source30", 30)]
    [InlineData("paypal", 0)]
    [InlineData("Source8", 0)]
    [InlineData("Source31", 0)]
    [InlineData("Source012", 0)]
    [InlineData("", 0)]
    public void Pay_sources_are_matched_exactly_and_any_other_name_fails(string name, int number)
    {
        if (number == 0)
        {
            Assert.Throws<ArgumentException>(() => UmengToolKit.PaySource(name));
        }
        else
        {
            Assert.Equal(number, UmengToolKit.PaySource(name));
        }
    }

    [Fact]
    public void Umeng_records_events_and_purchases_once_started_and_a_malformed_text_is_logged_not_raised()
    {
        _folders.WriteResource("Data/SDKConfigData.json", Config);
        var kit = new UmengToolKit();
        kit.RecordEvent("before", string.Empty, 0);
        kit.Init();
        using var log = EngineLog.Capture();

        kit.RecordEvent("plain", string.Empty, 0);
        kit.RecordEvent("with", "{\"level\":3,\"room\":\"vip\"}", 99);
        kit.RecordEvent("broken", "{\"level\":", 0);
        kit.RecordPurchaseEvent(4.99, "Source12", 500);
        kit.RecordPurchaseEvent(4.99, "Paypal", "chips", 2, 2.5);
        Assert.Throws<ArgumentException>(() => kit.RecordPurchaseEvent(1, "paypal", 1));
        kit.SetUserInfo("player-9");

        var calls = KitJournal.Calls("umeng");
        Assert.Equal(["init", "setLogEnabled", "onEvent", "onEvent", "pay", "pay", "profileSignIn"], calls.Select(c => c.Call));
        Assert.Equal("***(11)", calls[0].Args["appKey"]);
        Assert.Equal("plain", Assert.Single(calls[2].Args).Value);
        Assert.Equal(("3", "vip"), (calls[3].Args["attr.level"], calls[3].Args["attr.room"]));
        Assert.Equal(("12", "500"), (calls[4].Args["source"], calls[4].Args["coin"]));
        Assert.Equal(("8", "chips", "2", "2.5"), (calls[5].Args["source"], calls[5].Args["item"], calls[5].Args["amount"], calls[5].Args["price"]));
        Assert.Single(log.Entries, e => e.Type == LogType.Error && e.Condition.Contains("JSON", StringComparison.Ordinal));
    }

    [Fact]
    public void Umeng_logs_through_the_service_exactly_in_debug_builds()
    {
        _folders.WriteResource("Data/SDKConfigData.json", Config);
        AppConst.DebugMode = true;
        try
        {
            new UmengToolKit().Init();
        }
        finally
        {
            AppConst.DebugMode = false;
        }
        new UmengToolKit().Init();

        Assert.Equal(["true", "false"], KitJournal.Calls("umeng").Where(c => c.Call == "setLogEnabled").Select(c => c.Args["enabled"]));
    }

    [Fact]
    public void TalkingData_reports_profiles_purchases_and_events_as_the_service_takes_them()
    {
        _folders.WriteResource("Data/SDKConfigData.json", Config);
        var kit = new TalkingDataToolKit();
        kit.Init("custom-text");

        kit.OnAccountInfoChange("acc", "Ana", 0);
        kit.OnAccountInfoChange("acc", "Ben", 1);
        kit.OnAccountInfoChange("acc", "Cy", 2);
        kit.OnLevelChange("acc", 12);
        kit.OnRegister("acc", 3, "INV1");
        kit.OnLogin("acc", 3, "Ana");
        kit.OnPurchase("acc", "order-1", 100, "PHP", "gcash", "coins", 2);
        kit.RecordEventEventWithStr("tap", "{\"where\":\"lobby\"}");
        kit.RecordEventEventWithStr("tap", string.Empty);
        Assert.Throws<ArgumentException>(() => kit.RecordEventEventWithStr("tap", "[1]"));
        kit.OnEnd();

        var calls = KitJournal.Calls("talkingdata");
        Assert.Equal(("***(11)", "desktop", "custom-text"), (calls[0].Args["appId"], calls[0].Args["channel"], calls[0].Args["custom"]));
        Assert.Equal(["FEMALE", "MALE", "FEMALE"], calls.Where(c => c.Args.ContainsKey("profile.gender")).Select(c => c.Args["profile.gender"]));
        Assert.Equal("Level : 12", calls.Single(c => c.Args.ContainsKey("profile.property1")).Args["profile.property1"]);
        var pay = calls.Single(c => c.Call == "onPay").Args;
        Assert.Equal(["acc", "order-1", "100", "PHP", "gcash", "coins", "2"], pay.Values);
        var events = calls.Where(c => c.Call == "onEvent").ToList();
        Assert.Equal(2, events.Count);
        Assert.Equal(("tap", "0", "lobby"), (events[0].Args["eventId"], events[0].Args["value"], events[0].Args["param.where"]));
        Assert.False(events[1].Args.ContainsKey("param.where"));
        Assert.Equal("onPause", calls[^1].Call);
    }

    [Fact]
    public void Calls_before_a_successful_init_or_without_keys_record_nothing()
    {
        _folders.WriteResource("Data/SDKConfigData.json", """{"sdkConfigInfo":[{"key":"tdAppID","val":"td"}]}""");
        var td = new TalkingDataToolKit();
        var umeng = new UmengToolKit();
        td.Init(string.Empty);
        umeng.Init();

        td.OnLevelChange("acc", 1);
        td.RecordEventEventWithStr("tap", "[1]");
        umeng.RecordEvent("e", string.Empty, 0);
        umeng.RecordPurchaseEvent(1, "not a source", 1);

        Assert.False(td.isInit);
        Assert.False(umeng.isInit);
        Assert.Empty(KitJournal.Calls("talkingdata"));
        Assert.Empty(KitJournal.Calls("umeng"));
    }

    [Fact]
    public void A_kit_object_made_apart_from_the_instance_stays_unstarted()
    {
        _folders.WriteResource("Data/SDKConfigData.json", Config);
        UmengToolKit.Instance.OnInit();
        var separate = new UmengToolKit();

        separate.RecordEvent("separate", string.Empty, 0);
        UmengToolKit.Instance.RecordEvent("instance", string.Empty, 0);

        Assert.True(UmengToolKit.Instance.isInit);
        Assert.False(separate.isInit);
        Assert.Equal(["instance"], KitJournal.Calls("umeng").Where(c => c.Call == "onEvent").Select(c => c.Args["eventId"]));
    }
}
