using Host.App;
using Host.Bridges;
using Host.Tests.App;
using Platform.Android;
using Platform.Engine;
using Platform.Services;

namespace Host.Tests.Bridges;

public sealed class LinkKitTests : IDisposable
{
    const string Description = """
        {"url":"https://play.example/invite?room=7","DomainUriPrefix":"https://tessera.page.link",
         "AndroidMinimumVersion":"0","IOSMinimumVersion":"0","Title":"Join me","Description":"A table is waiting"}
        """;

    readonly TempAppFolders _folders = new();
    readonly EngineHost _host = EngineHost.CreateHeadless();
    readonly LogCapture _log;
    readonly FunnelRecorder _funnel;
    readonly bool _logWas = EngineLog.Enabled;

    public LinkKitTests()
    {
        EngineLog.Enabled = true;
        _log = EngineLog.Capture();
        ServiceAnswers.Clear();
        FirebaseClient.Reset();
        FirebaseUtils.ResetForTests();
        AndroidScenario.Reload();
        _host.BetweenFrames += ServiceAnswers.Deliver;
        _funnel = new FunnelRecorder(NativeEventConst.CREATE_DEEP_LINK, NativeEventConst.RECEIVED_DEEP_LINK);
    }

    public void Dispose()
    {
        _funnel.Dispose();
        _host.BetweenFrames -= ServiceAnswers.Deliver;
        FirebaseUtils.ResetForTests();
        FirebaseClient.Reset();
        ServiceAnswers.Clear();
        Application.OpenedWithLink(string.Empty);
        _log.Dispose();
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

    /// <summary>Starts the kit and runs the frame its dependency check answers on.</summary>
    void StartReady()
    {
        FirebaseUtils.Instance.OnInit();
        _host.Step(0.02);
        Assert.True(FirebaseUtils.isSuccess);
    }

    List<string> Infos() => _log.Entries.Where(e => e.Type == LogType.Log).Select(e => e.Condition).ToList();

    [Fact]
    public void A_short_link_asked_before_the_check_answers_gets_code_3_and_never_reaches_the_service()
    {
        FirebaseUtils.Instance.OnInit();

        var request = FirebaseUtils.Instance.CreateAndDisplayShortLinkAsync(Description);

        Assert.Null(request);
        Assert.False(FirebaseUtils.isSuccess);
        Assert.Equal(["""{"Method":"OnCreateDeepLink","error":3}"""], _funnel.Messages);
        Assert.DoesNotContain("getShortLink", KitJournal.CallNames("firebase"));
        Assert.Contains(Infos(), i => i.StartsWith("CreateAndDisplayShortLinkAsync {\"url\":\"https://play.example/invite?room=7\"", StringComparison.Ordinal));
    }

    [Fact]
    public void Once_ready_a_short_link_is_made_on_a_later_frame_with_a_short_path()
    {
        StartReady();

        var request = FirebaseUtils.Instance.CreateAndDisplayShortLinkAsync(Description)!;
        Assert.False(request.IsCompleted);
        Assert.Empty(_funnel.Messages);
        _host.Step(0.02);

        Assert.True(request.IsCompleted);
        Assert.Matches("^https://tessera\\.page\\.link/[A-Za-z0-9]{4}$", request.Url);
        Assert.Equal([$$"""{"Method":"OnCreateDeepLink","url":"{{request.Url}}","error":0}"""], _funnel.Messages);
        Assert.Contains("Generated short link " + request.Url, Infos());
        Assert.Contains("Generated short link warnings count:0", Infos());
        Assert.DoesNotContain(Infos(), i => i.StartsWith("Warnings:", StringComparison.Ordinal));
    }

    [Fact]
    public void The_two_argument_form_asks_the_service_without_the_readiness_check_and_with_the_callers_options()
    {
        var options = new DynamicLinkOptions { PathLength = DynamicLinkPathLength.Unguessable };

        var request = FirebaseUtils.Instance.CreateAndDisplayShortLinkAsync(Description, options);
        _host.Step(0.02);

        Assert.Matches("^https://tessera\\.page\\.link/[A-Za-z0-9]{17}$", request.Url);
        Assert.Equal("Unguessable", KitJournal.Calls("firebase").Single(c => c.Call == "getShortLink").Args["pathLength"]);
        Assert.DoesNotContain(Infos(), i => i.StartsWith("CreateAndDisplayShortLinkAsync", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("""{"result":"cancelled"}""", 1, "Short link creation canceled")]
    [InlineData("""{"result":"failed","error":"quota exceeded"}""", 2, "Short link creation failed quota exceeded")]
    public void A_cancelled_or_failed_short_link_answers_its_code_and_logs_why(string shortLink, int code, string logged)
    {
        WriteScenario("{\"firebase\":{\"shortLink\":" + shortLink + "}}");
        StartReady();

        FirebaseUtils.Instance.CreateAndDisplayShortLinkAsync(Description);
        _host.Step(0.02);

        Assert.Equal([$$"""{"Method":"OnCreateDeepLink","error":{{code}}}"""], _funnel.Messages);
        Assert.Contains(_log.Entries, e => e.Condition == logged);
    }

    [Fact]
    public void The_services_warnings_are_counted_and_listed_after_the_answer()
    {
        WriteScenario("""{"firebase":{"shortLink":{"warnings":["Unknown parameter","Slow domain"]}}}""");
        StartReady();

        FirebaseUtils.Instance.CreateAndDisplayShortLinkAsync(Description);
        _host.Step(0.02);

        var infos = Infos();
        int count = infos.IndexOf("Generated short link warnings count:2");
        Assert.True(count >= 0, string.Join("\n", infos));
        Assert.Equal("Warnings:\n  Unknown parameter\n  Slow domain", infos[count + 1]);
    }

    [Theory]
    [InlineData("0", "0", null, false, false)]
    [InlineData("12", "0", null, true, false)]
    [InlineData("not a number", "", null, false, false)]
    [InlineData("0", "9.0", null, false, true)]
    [InlineData("12", null, null, true, false)]
    [InlineData("12", "9.0", """ "ImageUrl":"https://cdn.example/table.png", """, true, true)]
    public void Android_and_ios_parameters_follow_their_minimum_versions(string android, string? ios, string? extra, bool hasAndroid, bool hasIos)
    {
        var iosPair = ios is null ? string.Empty : $"\"IOSMinimumVersion\":\"{ios}\",";
        var json = $$"""
            {"url":"https://play.example/invite","DomainUriPrefix":"https://tessera.page.link","AndroidMinimumVersion":"{{android}}",{{iosPair}}{{extra}}
             "AndroidFallbackUrl":"https://play.example/android","IOSFallbackUrl":"https://play.example/ios","IOSCustomScheme":"tessera",
             "IOSIPadFallbackUrl":"https://play.example/ipad","Title":"Join me","Description":"A table is waiting"}
            """;

        var components = FirebaseUtils.Instance.CreateDynamicLinkComponents(json);

        Assert.Equal(hasAndroid, components.AndroidParameters is not null);
        Assert.Equal(hasIos, components.IOSParameters is not null);
        if (hasAndroid)
        {
            Assert.Equal(new AndroidParameters(Application.Identifier, new Uri("https://play.example/android"), 12), components.AndroidParameters);
        }
        if (hasIos)
        {
            var p = components.IOSParameters!;
            Assert.Equal((Application.Identifier, Application.Identifier, "tessera", "9.0"), (p.BundleId, p.IPadBundleId, p.CustomScheme, p.MinimumVersion));
            Assert.Equal("https://play.example/ipad", p.IPadFallbackUrl.OriginalString);
        }
        Assert.Equal(("Join me", "A table is waiting"), (components.SocialMetaTagParameters!.Title, components.SocialMetaTagParameters.Description));
        Assert.Equal(extra is not null, components.SocialMetaTagParameters.ImageUrl is not null);
    }

    [Theory]
    [InlineData("""{"DomainUriPrefix":"https://l.example","AndroidMinimumVersion":"0","Title":"t","Description":"d"}""", "\"url\"")]
    [InlineData("""{"url":"tessera://room/7","DomainUriPrefix":"https://l.example","AndroidMinimumVersion":"0","Title":"t","Description":"d"}""", "\"url\" is not an absolute web address")]
    [InlineData("""{"url":"/room/7","DomainUriPrefix":"https://l.example","AndroidMinimumVersion":"0","Title":"t","Description":"d"}""", "\"url\" is not an absolute web address")]
    [InlineData("""{"url":"https://p.example","DomainUriPrefix":"https://l.example","AndroidMinimumVersion":"12","Title":"t","Description":"d"}""", "\"AndroidFallbackUrl\"")]
    [InlineData("""{"url":"https://p.example","DomainUriPrefix":"https://l.example","AndroidMinimumVersion":"0","Description":"d"}""", "\"Title\"")]
    [InlineData("""{"url":"https://p.example","DomainUriPrefix":"https://l.example","Title":"t","Description":"d"}""", "\"AndroidMinimumVersion\"")]
    [InlineData("""["https://p.example"]""", "not a JSON object")]
    public void A_description_missing_a_needed_key_or_with_a_bad_address_fails_before_the_service_is_asked(string json, string reason)
    {
        StartReady();

        var e = Assert.Throws<ArgumentException>(() => FirebaseUtils.Instance.CreateAndDisplayShortLinkAsync(json));
        _host.Step(0.02);

        Assert.Contains(reason, e.Message, StringComparison.Ordinal);
        Assert.Empty(_funnel.Messages);
        Assert.DoesNotContain("getShortLink", KitJournal.CallNames("firebase"));
    }

    [Fact]
    public void Analytics_calls_wait_for_readiness_and_then_reach_the_service_as_events()
    {
        FirebaseUtils.LogEvent("before", string.Empty);
        FirebaseUtils.FirebaseCharge(4.99, "PHP");
        StartReady();

        FirebaseUtils.LogEvent("lobby_open", string.Empty);
        FirebaseUtils.LogEvent("table_join", """{"room":"vip","seats":6}""");
        FirebaseUtils.LogEvent("broken", """{"room":""");
        FirebaseUtils.FirebaseLogEvent("spin", "bet", "100");
        FirebaseUtils.FirebaseLogEvent("spin", "bet", 2.5);
        FirebaseUtils.FirebaseLoginEvent("method", "line");
        FirebaseUtils.FirebaseSignUpEvent("method", "guest");
        FirebaseUtils.FirebaseCharge(4.99, "PHP");
        FirebaseUtils.SetUserId("player-9");
        FirebaseUtils.FirebaseSubrise("player-9");

        var calls = KitJournal.Calls("firebase").Where(c => c.Call != "checkDependencies").ToList();
        Assert.Equal(["logEvent", "logEvent", "logEvent", "logEvent", "logEvent", "logEvent", "logEvent", "setUserId", "subscribeTopic"], calls.Select(c => c.Call));
        Assert.Equal(new Dictionary<string, string?> { ["name"] = "lobby_open" }, calls[0].Args);
        Assert.Equal(new Dictionary<string, string?> { ["name"] = "table_join", ["param.room"] = "vip", ["param.seats"] = "6" }, calls[1].Args);
        Assert.Equal(["name", "param.room", "param.seats"], calls[1].Args.Keys);
        Assert.Equal(("100", "2.5"), (calls[2].Args["param.bet"], calls[3].Args["param.bet"]));
        Assert.Equal(("login", "line"), (calls[4].Args["name"], calls[4].Args["param.method"]));
        Assert.Equal(("sign_up", "guest"), (calls[5].Args["name"], calls[5].Args["param.method"]));
        Assert.Equal(new Dictionary<string, string?> { ["name"] = "purchase", ["param.price"] = "4.99", ["param.item_brand"] = "PHP" }, calls[6].Args);
        Assert.Equal("player-9", calls[8].Args["topic"]);
        Assert.Single(_log.Entries, e => e.Type == LogType.Error && e.Condition.Contains("not JSON", StringComparison.Ordinal));
    }

    [Fact]
    public void A_failed_dependency_check_is_logged_on_the_frame_it_answers_and_the_kit_stays_off()
    {
        WriteScenario("""{"firebase":{"dependencies":"Missing","dependencyFrames":2}}""");

        FirebaseUtils.Instance.OnInit();
        _host.Step(0.02);
        Assert.DoesNotContain(_log.Entries, e => e.Condition.Contains("Firebase", StringComparison.Ordinal));
        _host.Step(0.02);
        FirebaseUtils.SetUserId("player-9");
        FirebaseUtils.Instance.CreateAndDisplayShortLinkAsync(Description);

        Assert.False(FirebaseUtils.isSuccess);
        Assert.Single(_log.Entries, e => e.Type == LogType.Error && e.Condition == "Could not resolve all Firebase dependencies: Missing");
        Assert.Equal(["""{"Method":"OnCreateDeepLink","error":3}"""], _funnel.Messages);
        Assert.Equal(["checkDependencies"], KitJournal.CallNames("firebase"));
    }

    [Fact]
    public void Received_links_are_stored_and_sent_each_in_turn_and_one_that_is_not_a_web_link_is_dropped()
    {
        Application.OpenedWithLink("https://play.example/launch");
        WriteScenario("""
            {"firebase":{"receivedLinks":["tessera://room/7",{"link":"https://play.example/invite?room=7","frames":3}]}}
            """);
        StartReady();

        _host.Step(0.02);
        Assert.Equal("https://play.example/launch", Preferences.GetString(FirebaseUtils.ReceivedLinkKey));
        _host.Step(0.02, 3);

        Assert.Equal(
            [
                """{"Method":"OnReceivedDeepLink","url":"https://play.example/launch"}""",
                """{"Method":"OnReceivedDeepLink","url":"https://play.example/invite?room=7"}""",
            ],
            _funnel.Messages);
        Assert.Equal("https://play.example/invite?room=7", Preferences.GetString(FirebaseUtils.ReceivedLinkKey));
        Assert.Contains("===================== Received dynamic link https://play.example/invite?room=7", Infos());
        Assert.Single(_log.Entries, e => e.Type == LogType.Warning && e.Condition.Contains("tessera://room/7", StringComparison.Ordinal));
    }

    [Fact]
    public void After_the_shutdown_no_received_link_reaches_the_kit()
    {
        WriteScenario("""{"firebase":{"receivedLinks":[{"link":"https://play.example/late","frames":2}]}}""");
        StartReady();

        FirebaseUtils.Instance.OnAppDestroy();
        _host.Step(0.02, 3);

        Assert.Empty(_funnel.Messages);
        Assert.False(Preferences.HasKey(FirebaseUtils.ReceivedLinkKey));
    }
}
