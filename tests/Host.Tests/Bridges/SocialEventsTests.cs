using Host.Bridges;
using Platform.Android;
using Platform.Engine;
using Platform.Scripting;

namespace Host.Tests.Bridges;

/// <summary>The social kit's app events, app links, the retired invite and the Android share calls.</summary>
public sealed class SocialEventsTests : IDisposable
{
    readonly SocialKitRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void Before_the_start_events_links_and_the_invite_are_dropped_silently_and_a_purchase_still_reaches_the_client()
    {
        _rig.Kit.FacebookLogAppEvent(5, "sword");
        _rig.Kit.FacebookLogAppEvent("qz_evt", 0, "[\"not an object\"]");
        _rig.Kit.LogCompleteRegistrationEvent("guest");
        _rig.Kit.FacebookAppLink();
        _rig.Kit.FacebookDeferredAppLinkData();
        _rig.Kit.FacebookInviteApp(string.Empty, "not an address");
        _rig.Kit.FacebookLogPurchase("PHP", 49.5f, "coins_100");
        _rig.Frame();

        var purchase = Assert.Single(_rig.Journal);
        Assert.Equal("logPurchase", purchase.Call);
        Assert.Equal(new Dictionary<string, string?> { ["amount"] = "49.5", ["currency"] = "PHP", ["param.mygame_packagename"] = "coins_100" }, purchase.Args);
        Assert.Empty(_rig.Received);
        Assert.DoesNotContain(_rig.Log.Entries, e => e.Condition.Contains("回调数据", StringComparison.Ordinal) || e.Condition.Contains("App Invite", StringComparison.Ordinal));
    }

    [Fact]
    public void Scripts_tell_the_two_event_forms_apart_by_their_argument_count_and_the_value_zero_is_sent()
    {
        _rig.SignIn();
        using var lua = new LuaState(new LuaStateOptions { RegisterAllClasses = true });

        var results = lua.DoString("""
            local kit = Solvane.SDK.SDKBehaviour_FBToolKit.Instance
            kit:FacebookLogAppEvent(5, "sword")
            kit:FacebookLogAppEvent("qz_hot_update_start", 0, "")
            FBToolKit.New():FacebookLogAppEvent("qz_room", 1.5, '{"room":"vip","level":3}')
            kit:LogCompleteRegistrationEvent("line")
            local ok, message = pcall(function() kit:FacebookLogAppEvent("bad", 0, "[1]") end)
            kit:FacebookShareWithFriends("t", "m", "")
            kit:FacebookShareWithFriends("t", "m", "d", '["7"]')
            kit:FacebookShareWithFriends("t", "m", "d", '["7"]', "app_users")
            kit:FacebookShareWithFriends("t", "m", "d", '["7"]', "", 3)
            return ok, message, FBToolKit.facebookInitint
            """);

        Assert.Equal(false, results[0]);
        Assert.Contains("not a JSON object", (string)results[1]!, StringComparison.Ordinal);
        Assert.Equal(true, results[2]);
        var events = _rig.Journal.Where(c => c.Call == "logAppEvent").Select(c => c.Args).ToList();
        Assert.Equal(
            [
                new Dictionary<string, string?> { ["name"] = "fb_mobile_spent_credits", ["valueToSum"] = "5", ["param.mygame_purchased_item"] = "sword" },
                new Dictionary<string, string?> { ["name"] = "qz_hot_update_start", ["valueToSum"] = "0" },
                new Dictionary<string, string?> { ["name"] = "qz_room", ["valueToSum"] = "1.5", ["param.room"] = "vip", ["param.level"] = "3" },
                new Dictionary<string, string?> { ["name"] = "fb_mobile_complete_registration", ["valueToSum"] = "0", ["param.fb_registration_method"] = "line" },
            ],
            events);
        var requests = _rig.Journal.Where(c => c.Call == "appRequest").Select(c => (c.Args["to"], c.Args["filters"], c.Args["maxRecipients"], c.Args["data"])).ToList();
        Assert.Equal([(null, null, null, "{}"), ("7", null, null, "d"), (null, "app_users", null, "d"), ("7", null, "3", "d")], requests);
    }

    [Fact]
    public void The_app_links_answer_on_a_later_frame_with_the_services_raw_text()
    {
        _rig.WriteScenario("""{"social":{"answers":{"getAppLink":{"result":{"url":"https://play.example/room/7","ref":"invite"}}}}}""");
        _rig.Start();

        _rig.Kit.FacebookAppLink();
        _rig.Kit.FacebookDeferredAppLinkData();
        Assert.Empty(_rig.Received);
        _rig.Frame();

        Assert.Equal(
            ["""{"Method":"OnFBAppLink","info":"{\"url\":\"https://play.example/room/7\",\"ref\":\"invite\"}"}""", """{"Method":"OnFBDeferredAppLink","info":"{\"url\":\"\"}"}"""],
            _rig.Received.Cast<string>());
        Assert.True(_rig.Log.Contains(LogType.Warning, "回调数据::{\"url\":\"https://play.example/room/7\",\"ref\":\"invite\"} "));
    }

    [Fact]
    public void The_invite_checks_both_addresses_and_only_logs()
    {
        _rig.Start();

        _rig.Kit.FacebookInviteApp("https://play.example/app", "https://cdn.example/preview.png");
        Assert.Throws<ArgumentException>(() => _rig.Kit.FacebookInviteApp(string.Empty, "https://cdn.example/preview.png"));
        Assert.Throws<ArgumentException>(() => _rig.Kit.FacebookInviteApp("https://play.example/app", "/tmp/preview.png"));
        _rig.Frame();

        Assert.True(_rig.Log.Contains(LogType.Warning, "facebook 已经移除 App Invite 接口"));
        Assert.Equal(["init", "answer init", "activateApp"], _rig.JournalCalls);
        Assert.Empty(_rig.Received);
    }

    [Fact]
    public void Off_android_every_share_call_does_nothing_and_raises_nothing()
    {
        AndroidLayer.IsPresent = false;

        FBToolKit.InitFacebookShare();
        _rig.Kit.FacebookImageShare("/etc/passwd");
        _rig.Kit.FacebookLocalImageShare("/etc/passwd");
        _rig.Kit.FacebookVideoShare("ftp://x");
        _rig.Kit.FacebookTextShare("hi", "nonsense");

        Assert.Empty(_rig.AndroidCalls);
    }

    [Fact]
    public void On_android_the_share_calls_reach_the_share_class_with_their_arguments()
    {
        var picture = Path.Combine(_rig.Cache, "shots", "win.png");

        FBToolKit.InitFacebookShare();
        _rig.Kit.FacebookImageShare("https://cdn.example/win.png");
        _rig.Kit.FacebookLocalImageShare(picture);
        _rig.Kit.FacebookLocalImageShare("shots/win.png");
        _rig.Kit.FacebookVideoShare("http://cdn.example/win.mp4");
        _rig.Kit.FacebookTextShare("I won!", "https://play.example/");
        _rig.Kit.FacebookTextShare("No link", string.Empty);

        var calls = _rig.AndroidCalls.Where(c => c.Call.StartsWith("com.lumetra.social.Share.", StringComparison.Ordinal)).Select(c => (c.Call[(c.Call.LastIndexOf('.') + 1)..], string.Join("|", c.Args.Values))).ToList();
        Assert.Equal(
            [
                ("InitFacebookShare", string.Empty), ("facebookImageShareUrl", "https://cdn.example/win.png"), ("facebookImageShareLocal", picture),
                ("facebookImageShareLocal", Path.Combine(_rig.Data, "shots", "win.png")), ("fecebookVideoShare", "http://cdn.example/win.mp4"),
                ("facebookTextShare", "I won!|https://play.example/"), ("facebookTextShare", "No link|"),
            ],
            calls);
    }

    [Theory]
    [InlineData("/etc/passwd")]
    [InlineData("../outside.png")]
    [InlineData("file:///etc/passwd")]
    [InlineData("content")]
    public void A_local_image_share_must_lead_inside_the_data_or_cache_folder(string localUrl)
    {
        var name = localUrl == "content" ? Path.Combine(_rig.Content, "icon.png") : localUrl;

        Assert.Throws<UnauthorizedAccessException>(() => _rig.Kit.FacebookLocalImageShare(name));
        Assert.Throws<ArgumentException>(() => _rig.Kit.FacebookImageShare(name));

        Assert.Empty(_rig.AndroidCalls);
    }
}
