using System.Text.Json;
using Host.App;
using Host.Bridges;
using Platform.Engine;
using Platform.Services;

namespace Host.Tests.Bridges;

/// <summary>The social kit's start, sign-in, shares and posts, app requests and wrapper, over the local social client (no graph service).</summary>
public sealed class SocialKitTests : IDisposable
{
    readonly SocialKitRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void Before_the_client_has_started_a_sign_in_answers_the_init_error_and_asks_nothing()
    {
        _rig.Kit.FacebookLogin("[\"public_profile\"]");

        var message = Assert.Single(_rig.Received);
        Assert.Equal("""{"Method":"OnFBLogin","error":"Facebook init faild"}""", message);
        Assert.DoesNotContain("logInWithReadPermissions", _rig.JournalCalls);
    }

    [Fact]
    public void The_start_completes_on_a_later_frame_then_activates_the_app_and_sets_up_the_share_and_a_second_start_asks_nothing()
    {
        FBToolKit.FacebookInit();
        FBToolKit.FacebookInit();
        FBToolKit.FacebookActivateApp();

        Assert.True(FBToolKit.facebookInitint);
        Assert.False(FBToolKit.Client.IsInitialized);
        Assert.Equal(["init"], _rig.JournalCalls);
        Assert.DoesNotContain(_rig.AndroidCalls, c => c.Call.EndsWith("InitFacebookShare", StringComparison.Ordinal));

        _rig.Frame();

        Assert.True(FBToolKit.Client.IsInitialized);
        Assert.Equal(["init", "answer init", "activateApp"], _rig.JournalCalls);
        Assert.Single(_rig.AndroidCalls, c => c.Call == "com.lumetra.social.Share.InitFacebookShare");
        Assert.Empty(_rig.Received);

        FBToolKit.FacebookInit();
        FBToolKit.FacebookActivateApp();
        Assert.Equal(["init", "answer init", "activateApp", "activateApp"], _rig.JournalCalls);
    }

    [Fact]
    public void A_start_that_never_completes_is_not_asked_for_again_and_the_kit_stays_unstarted()
    {
        _rig.WriteScenario("""{"social":{"init":"never"}}""");
        FBToolKit.FacebookInit();
        _rig.Frame();
        _rig.Frame();

        FBToolKit.FacebookActivateApp();
        FBToolKit.FacebookInit();
        _rig.Kit.FacebookLogin("[]");

        Assert.Equal(["init"], _rig.JournalCalls);
        Assert.Equal("Facebook init faild", Assert.Single(_rig.MessagesOf("OnFBLogin")).GetProperty("error").GetString());
    }

    [Fact]
    public void The_wrapper_warns_when_asked_to_activate_before_the_start()
    {
        FBWrapper.Instance.ActivateApp();

        Assert.True(_rig.Log.Contains(LogType.Warning, "FB还没初始化，先初始化完成后再调用其它Api!"));
        Assert.Empty(_rig.JournalCalls);
    }

    [Fact]
    public void The_hide_and_show_notices_reach_the_scripts_after_the_start()
    {
        _rig.WriteScenario("""{"social":{"hideShow":[false,true]}}""");
        _rig.Start();

        Assert.Equal(
            ["""{"Method":"OnFBHideApp","isShow":false}""", """{"Method":"OnFBHideApp","isShow":true}"""],
            _rig.Received.Cast<string>());
    }

    [Fact]
    public void A_sign_in_and_a_refresh_reach_the_scripts_whole_and_their_tokens_reach_no_log_and_no_journal()
    {
        _rig.Start();
        _rig.Kit.FacebookLogin("[\"public_profile\",\"email\"]");
        Assert.Empty(_rig.Received);
        _rig.Frame();
        _rig.Kit.FacebookRefreshAccessToken();
        _rig.Frame();

        var login = JsonDocument.Parse(Assert.Single(_rig.MessagesOf("OnFBLogin")).GetProperty("info").GetString()!).RootElement;
        var refresh = JsonDocument.Parse(Assert.Single(_rig.MessagesOf("OnFBRefreshAccessToken")).GetProperty("info").GetString()!).RootElement;
        var tokens = new[] { login.GetProperty("access_token").GetString()!, refresh.GetProperty("access_token").GetString()! };
        Assert.NotEqual(tokens[0], tokens[1]);
        Assert.Equal(["public_profile", "email"], login.GetProperty("granted_permissions").EnumerateArray().Select(p => p.GetString()));
        Assert.Equal(FBToolKit.Client.UserId, login.GetProperty("user_id").GetString());
        Assert.Equal("public_profile,email", _rig.Journal.Single(c => c.Call == "logInWithReadPermissions").Args["permissions"]);
        Assert.Equal(2, _rig.Log.Entries.Count(e => e.Type == LogType.Warning && e.Condition.StartsWith("回调数据::", StringComparison.Ordinal)));
        foreach (var token in tokens)
        {
            Assert.DoesNotContain(token, _rig.LogText, StringComparison.Ordinal);
            Assert.DoesNotContain(token, _rig.JournalText, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void A_sign_in_answer_that_arrives_before_the_native_module_leaves_its_token_out_of_the_lost_event_warning()
    {
        using var rig = Replace(withModule: false);
        rig.Start();
        rig.Kit.FacebookLogin("[\"public_profile\"]");
        rig.Frame();

        var warning = Assert.Single(rig.Log.Entries, e => e.Condition.StartsWith("AndroidNotifyHandle :: not intit SDKMoudle ? notifyInfo = ", StringComparison.Ordinal));
        Assert.Contains("OnFBLogin", warning.Condition, StringComparison.Ordinal);
        Assert.Contains("access_token", warning.Condition, StringComparison.Ordinal);
        var answer = rig.Journal.Single(c => c.Call == "answer logInWithReadPermissions").Args["result"]!;
        Assert.Contains("***(", answer, StringComparison.Ordinal);
        Assert.Contains("***(", warning.Condition, StringComparison.Ordinal);
        Assert.DoesNotContain("desktop-", warning.Condition, StringComparison.Ordinal);
        Assert.DoesNotContain("desktop-", rig.LogText + rig.JournalText, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("public_profile")]
    [InlineData("{\"scope\":\"email\"}")]
    [InlineData("[1,2]")]
    [InlineData("")]
    public void A_permission_list_that_is_not_a_json_array_of_texts_is_answered_as_an_error(string json)
    {
        _rig.Start();
        _rig.Kit.FacebookLogin(json);

        var error = Assert.Single(_rig.MessagesOf("OnFBLogin")).GetProperty("error").GetString();
        Assert.Contains("FacebookLogin", error, StringComparison.Ordinal);
        Assert.DoesNotContain("logInWithReadPermissions", _rig.JournalCalls);
    }

    [Fact]
    public void A_scripted_refusal_leaves_the_user_signed_out_and_the_signed_out_calls_only_log()
    {
        _rig.WriteScenario("""{"social":{"answers":{"logInWithReadPermissions":{"cancelled":true}}}}""");
        _rig.Start();
        _rig.Kit.FacebookLogin("[]");
        _rig.Frame();

        Assert.Equal("""{"cancelled":true}""", Assert.Single(_rig.MessagesOf("OnFBLogin")).GetProperty("info").GetString());
        Assert.False(FBToolKit.Client.IsLoggedIn);
        _rig.Kit.FacebookShareWithFriends("t", "m", "d");
        _rig.Kit.FacebookGetUserDetails();
        _rig.Kit.FacebookGetProfilePic();
        _rig.Kit.FacebookLogout();
        _rig.Frame();

        Assert.Equal(3, _rig.Log.Entries.Count(e => e.Type == LogType.Warning && e.Condition == "User not logged in!"));
        Assert.DoesNotContain(_rig.JournalCalls, c => c is "appRequest" or "graph" or "logOut");
        Assert.Single(_rig.Received);
    }

    [Theory]
    [InlineData(true, "Native")]
    [InlineData(false, "Automatic")]
    public void A_link_post_shares_the_link_in_the_mode_the_installed_app_allows_and_leaves_the_caption_to_the_log(bool installed, string mode)
    {
        _rig.WriteScenario(installed ? """{"installedPackages":["com.facebook.katana"]}""" : "{}");
        _rig.Start();

        _rig.Kit.FacebookPostToWall("Big win", "CAPTION-7", "I won 500 chips", "https://cdn.example/win.png", "https://play.example/tessera");
        Assert.Empty(_rig.Received);
        _rig.Frame();

        var share = _rig.Journal.Single(c => c.Call == "shareLink").Args;
        Assert.Equal(
            new Dictionary<string, string?>
            {
                ["contentURL"] = "https://play.example/tessera", ["contentTitle"] = "Big win", ["contentDescription"] = "I won 500 chips",
                ["photoURL"] = "https://cdn.example/win.png", ["mode"] = mode,
            },
            share);
        Assert.DoesNotContain("CAPTION-7", _rig.JournalText, StringComparison.Ordinal);
        Assert.True(_rig.Log.Contains(LogType.Warning, "PostToWall:::::Big win - CAPTION-7 - I won 500 chips"));
        Assert.True(_rig.Log.Contains(LogType.Warning, "IShareResult :: - "));
        Assert.Equal("""{"cancelled":true}""", Assert.Single(_rig.MessagesOf("OnFBPostToWall")).GetProperty("info").GetString());
        Assert.DoesNotContain("graph", _rig.JournalCalls);
    }

    [Fact]
    public void A_link_post_with_only_a_link_shares_no_photo_and_a_feed_share_sends_no_media_source()
    {
        _rig.WriteScenario("""{"social":{"answers":{"feedShare":{"result":{"postId":"42_7"},"postId":"42_7"}}}}""");
        _rig.Start();

        _rig.Kit.FacebookPostToWall("t", "c", "d", string.Empty, "https://play.example/");
        _rig.Kit.FacebookFeedShare("77", "http://play.example/a", "name", "caption", "description", string.Empty, "my-media");
        _rig.Frame();

        Assert.Null(_rig.Journal.Single(c => c.Call == "shareLink").Args["photoURL"]);
        var feed = _rig.Journal.Single(c => c.Call == "feedShare").Args;
        Assert.Equal(("77", "http://play.example/a", null, string.Empty), (feed["toId"], feed["link"], feed["picture"], feed["mediaSource"]));
        Assert.Equal("""{"postId":"42_7"}""", Assert.Single(_rig.MessagesOf("OnFeedShare")).GetProperty("info").GetString());
        Assert.True(_rig.Log.Contains(LogType.Warning, "IShareResult ::42_7 - "));
    }

    [Theory]
    [InlineData("/home/player/win.png")]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://cdn.example/win.png")]
    [InlineData("pictures/win.png")]
    [InlineData("javascript:alert(1)")]
    [InlineData("https//cdn.example/win.png")]
    public void Addresses_of_shares_and_posts_must_be_absolute_web_addresses_or_nothing_is_sent(string address)
    {
        _rig.Start();
        var ok = "https://cdn.example/ok.png";

        Assert.Throws<ArgumentException>(() => _rig.Kit.FacebookFeedShare("", address, "", "", "", ok, ""));
        Assert.Throws<ArgumentException>(() => _rig.Kit.FacebookFeedShare("", ok, "", "", "", address, ""));
        Assert.Throws<ArgumentException>(() => _rig.Kit.FacebookPostToWall("", "", "", address, ok));
        Assert.Throws<ArgumentException>(() => _rig.Kit.FacebookPostToWall("", "", "", ok, address));
        _rig.Frame();

        Assert.DoesNotContain(_rig.JournalCalls, c => c is "feedShare" or "shareLink" or "graph");
        Assert.Empty(_rig.Received);
    }

    [Fact]
    public void A_friends_request_with_a_filter_drops_its_recipients_and_empty_data_becomes_an_empty_object()
    {
        _rig.SignIn();

        _rig.Kit.FacebookShareWithFriends("Join", "Play with me", string.Empty, "[\"101\",\"102\"]", "app_non_users", 5);
        _rig.Kit.FacebookShareWithFriends("Join", "Play with me", "{\"room\":7}", "[\"101\",\"102\"]");
        _rig.Kit.FacebookShareWithFriends("Join", "Play with me", "x");
        Assert.Throws<ArgumentException>(() => _rig.Kit.FacebookShareWithFriends("Join", "m", "x", "101,102"));
        _rig.Frame();

        var requests = _rig.Journal.Where(c => c.Call == "appRequest").Select(c => c.Args).ToList();
        Assert.Equal(3, requests.Count);
        Assert.Equal((null, "app_non_users", "5", "{}", "Join"), (requests[0]["to"], requests[0]["filters"], requests[0]["maxRecipients"], requests[0]["data"], requests[0]["title"]));
        Assert.Equal(("101,102", null, null, "{\"room\":7}"), (requests[1]["to"], requests[1]["filters"], requests[1]["maxRecipients"], requests[1]["data"]));
        Assert.Equal((null, null), (requests[2]["to"], requests[2]["filters"]));
        Assert.Equal(3, _rig.MessagesOf("OnFBShareWithFriends").Count);
    }

    [Theory]
    [InlineData("12a")]
    [InlineData("1_2")]
    [InlineData("../me")]
    [InlineData("")]
    [InlineData("١٢٣")]
    [InlineData("123456789012345678901234567890123")]
    public void A_request_id_that_is_not_digits_fails_the_call_and_nothing_is_sent(string requestId)
    {
        FBToolKit.Instance.FacebookDelAppRequest(requestId);
        _rig.Start();

        Assert.Throws<ArgumentException>(() => _rig.Kit.FacebookDelAppRequest(requestId));
        _rig.Frame();

        Assert.DoesNotContain("graph", _rig.JournalCalls);
        Assert.Empty(_rig.Received);
    }

    [Fact]
    public void Before_the_start_a_request_deletion_does_nothing()
    {
        _rig.Kit.FacebookDelAppRequest("123");
        _rig.Frame();

        Assert.Empty(_rig.JournalCalls);
    }

    [Fact]
    public void A_user_id_that_is_not_digits_asks_for_no_picture()
    {
        _rig.WriteScenario("""{"social":{"userId":"../me"}}""");
        _rig.SignIn();

        _rig.Kit.FacebookGetProfilePic();
        _rig.Frame();

        Assert.True(_rig.Log.Contains(LogType.Error, "FacebookGetProfilePic: the signed-in user's id is not made of digits"));
        Assert.Empty(_rig.Received);
    }

    [Fact]
    public void The_wrapper_takes_the_toolkit_node_when_the_scene_has_one_and_a_second_wrapper_removes_its_own_node()
    {
        var toolkit = new Node("MobileToolkit");
        var wrapper = FBWrapper.Instance;
        Assert.Same(toolkit, wrapper.Node);
        Assert.Same(wrapper, FBWrapper.Instance);

        var other = new Node("elsewhere");
        other.AddComponent<FBWrapper>();
        _rig.Frame();

        Assert.False(other.IsAlive);
        Assert.Same(wrapper, FBWrapper.Instance);
        EngineObject.Destroy(toolkit);
        _rig.Frame();
        Assert.Equal("FacebookWrapper", FBWrapper.Instance.Node.Name);
    }

    [Fact]
    public void An_answer_whose_wrapper_node_is_gone_is_dropped_with_a_warning_and_still_signs_the_user_in()
    {
        _rig.Start();
        _rig.Kit.FacebookLogin("[\"public_profile\"]");
        EngineObject.Destroy(FBWrapper.Instance.Node);
        _rig.Frame();
        _rig.Frame();

        Assert.Empty(_rig.Received);
        Assert.True(_rig.Log.Contains(LogType.Warning, "The social network's answer to logInWithReadPermissions was dropped: the social network's wrapper node is gone"));
        Assert.True(FBToolKit.Client.IsLoggedIn);
        Assert.Equal(0, FBToolKit.Client.Pending);
    }

    [Theory]
    [InlineData("", "https://graph.facebook.com", false)]
    [InlineData("https://graph.example/v2/", "https://graph.example/v2", false)]
    [InlineData("http://127.0.0.1:8080/graph", "http://127.0.0.1:8080/graph", false)]
    [InlineData("http://localhost:8080", "http://localhost:8080", false)]
    [InlineData("http://graph.example", "https://graph.facebook.com", true)]
    [InlineData("http://127.0.0.1@graph.example/", "https://graph.facebook.com", true)]
    [InlineData("ftp://graph.example", "https://graph.facebook.com", true)]
    [InlineData("https://graph.example/?access_token=x", "https://graph.facebook.com", true)]
    public void The_graph_address_is_https_or_plain_http_to_this_machine(string setting, string used, bool warned)
    {
        Assert.Equal(used, SocialGraph.FromSetting(setting));
        Assert.Equal(warned, _rig.Log.Contains(LogType.Warning, SocialGraph.UrlVariable + "="));
        Assert.DoesNotContain("access_token=x", _rig.LogText, StringComparison.Ordinal);
    }

    SocialKitRig Replace(bool withModule)
    {
        _rig.Dispose();
        return new SocialKitRig(withModule);
    }
}
