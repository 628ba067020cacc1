using Host.App;
using Host.Bridges;
using Host.Tests.App;
using Platform.Android;
using Platform.Engine;
using static Platform.Android.JavaParameter;

namespace Host.Tests.Bridges;

public sealed class SdkCallLayerTests : IDisposable
{
    readonly TempAppFolders _folders = new();
    readonly bool _logWas = EngineLog.Enabled;
    readonly LogCapture _log;

    public SdkCallLayerTests()
    {
        EngineLog.Enabled = true;
        _log = EngineLog.Capture();
        SDKUtils.ResetForTests();
        AndroidMessages.Clear();
    }

    public void Dispose()
    {
        SDKUtils.ResetForTests();
        AndroidLayer.IsPresent = true;
        AndroidMessages.Clear();
        _log.Dispose();
        EngineLog.Enabled = _logWas;
        _folders.Dispose();
    }

    [Theory]
    [InlineData("{\"_runOnUiThread\":\"true\"}", 0, true)]
    [InlineData("{\"_runOnUiThread\":true,\"server\":3}", 0, true)]
    [InlineData("{\"_runOnUiThread\":\"True\"}", 7, false)]
    [InlineData("{\"_runOnUiThread\":\"yes\",\"a\":null}", 7, false)]
    [InlineData("{\"channel\":\"desktop\"}", 7, false)]
    [InlineData("", 7, false)]
    public async Task InitSDK_goes_to_the_ui_thread_only_for_the_exact_text_true(string json, int expected, bool onUiThread)
    {
        using var activity = new FakeSdkActivity();

        Assert.Equal(expected, SDKUtils.InitSDK(json));
        await AndroidUiThread.WhenIdle();

        var call = Assert.Single(activity.Calls);
        Assert.Equal(("Init", json, onUiThread), call);
    }

    [Fact]
    public async Task A_void_request_on_the_ui_thread_keeps_its_text_whole()
    {
        using var activity = new FakeSdkActivity();
        const string json = "{\"_runOnUiThread\":\"true\",\"orderId\":\"A-1\",\"amount\":4.99}";

        SDKUtils.Pay(json);
        await AndroidUiThread.WhenIdle();

        Assert.Equal(("Pay", json, true), Assert.Single(activity.Calls));
    }

    [Theory]
    [InlineData("Init", "[SDKForAndroid.Init]javaObj is null!")]
    [InlineData("Login", "[SDKForAndroid.Login]javaObj is null!")]
    [InlineData("Logout", "[SDKForAndroid.LogOut]javaObj is null!")]
    [InlineData("Pay", "[SDKForAndroid.Pay]javaObj is null!")]
    [InlineData("SubmitExtendData", "[SDKForAndroid.SubmitExtendData]javaObj is null!")]
    [InlineData("CreateFloatButton", "[SDKForAndroid.CreateFloatButton]javaObj is null!")]
    [InlineData("DestoryFloatButton", "[SDKForAndroid.DestoryFloatButton]javaObj is null!")]
    [InlineData("ExitGame", "[SDKForAndroid.ExitGame]javaObj is null!")]
    public void Without_an_sdk_object_each_request_warns_and_does_nothing(string operation, string warning)
    {
        using var activity = new FakeSdkActivity(hasSdkObject: false);
        Action request = operation switch
        {
            "Init" => () => Assert.Equal(-1, SDKUtils.InitSDK("{}")),
            "Login" => () => SDKUtils.Login("{}"),
            "Logout" => () => SDKUtils.Logout("{}"),
            "Pay" => () => SDKUtils.Pay("{}"),
            "SubmitExtendData" => () => SDKUtils.SubmitExtendData("{}"),
            "CreateFloatButton" => () => SDKUtils.CreateFloatButton("{}"),
            "DestoryFloatButton" => () => SDKUtils.DestoryFloatButton("{}"),
            _ => () => SDKUtils.ExitGame("{}"),
        };

        request();
        SDKUtils.GetProductDetail("coins_100");

        Assert.Empty(activity.Calls);
        var line = Assert.Single(_log.Entries);
        Assert.Equal((LogType.Warning, warning), (line.Type, line.Condition));
    }

    [Theory]
    [InlineData("[1,2]")]
    [InlineData("\"text\"")]
    [InlineData("{\"user\":{\"id\":1}}")]
    [InlineData("{\"ids\":[1]}")]
    [InlineData("{not json")]
    [InlineData(null)]
    public void A_request_that_is_not_a_flat_json_object_fails_before_the_android_layer_is_called(string? json)
    {
        using var activity = new FakeSdkActivity();

        Assert.ThrowsAny<ArgumentException>(() => SDKUtils.Login(json!));
        Assert.ThrowsAny<ArgumentException>(() => SDKUtils.InitSDK(json!));

        Assert.Empty(activity.Calls);
    }

    [Fact]
    public void ExitGame_does_nothing_off_android_while_the_other_requests_still_forward()
    {
        using var activity = new FakeSdkActivity();
        AndroidLayer.IsPresent = false;

        SDKUtils.ExitGame("{}");
        SDKUtils.Login("{}");

        Assert.Equal(["Login"], activity.Calls.Select(c => c.Method));
        AndroidLayer.IsPresent = true;
        SDKUtils.ExitGame("{}");
        Assert.Equal(["Login", "ExitGame"], activity.Calls.Select(c => c.Method));
    }

    [Fact]
    public void The_rating_page_names_the_apps_own_package_and_a_false_answer_reaches_the_listeners_of_the_reply()
    {
        var host = EngineHost.CreateHeadless();
        var packages = new List<string>();
        string answer = "false";
        var previous = AndroidLayer.Register(new JavaClassDefinition(JavaClassNames.GoogleScore)
            .Static("GoScorePage", JavaType.String, c =>
            {
                packages.Add(c.TextOrEmpty(0));
                return answer;
            }, Text("packageName")));
        var delivered = new List<(string, List<object?>)>();
        void OnNotify(string id, List<object?> args) => delivered.Add((id, args));
        NativeModule.CallBackNotify += OnNotify;
        try
        {
            new Node("root").AddComponent<VidorIrazud>();
            var module = new NativeModule();
            VidorIrazud.Instance!.AddModule(module);
            module.RegisterOperationType("GoogleScoreReply", "L1");

            SDKUtils.GotoScorePage("some.other.app");
            answer = "true";
            SDKUtils.GotoScorePage("some.other.app");

            Assert.Equal([Application.Identifier, Application.Identifier], packages);
            var (listener, args) = Assert.Single(delivered);
            Assert.Equal("L1", listener);
            Assert.Equal("{\"Method\":\"GoogleScoreReply\"}", Assert.Single(args));
        }
        finally
        {
            NativeModule.CallBackNotify -= OnNotify;
            VidorIrazud.Instance?.RemoveAllModules();
            AndroidLayer.Register(previous!);
            host.Shutdown();
        }
    }

    [Fact]
    public void A_missing_java_class_fails_the_request_after_its_handle_is_released()
    {
        _ = SDKUtils.Implementation;
        int held = AndroidLayer.OpenHandles;
        var liveChat = AndroidLayer.Unregister(JavaClassNames.LiveChatWindowActivity)!;
        var share = AndroidLayer.Register(new JavaClassDefinition(JavaClassNames.Share))!;
        try
        {
            var missingClass = Assert.Throws<AndroidJavaException>(() => SDKUtils.Contact("{}"));
            Assert.Equal(held, AndroidLayer.OpenHandles);
            var missingMethod = Assert.Throws<AndroidJavaException>(() => SDKUtils.IsInstalled("com.facebook.katana"));
            Assert.Equal(held, AndroidLayer.OpenHandles);

            Assert.Contains("ClassNotFoundException: com.lumetra.social.LiveChatWindowActivity", missingClass.Message, StringComparison.Ordinal);
            Assert.Contains("NoSuchMethodError", missingMethod.Message, StringComparison.Ordinal);
        }
        finally
        {
            AndroidLayer.Register(liveChat);
            AndroidLayer.Register(share);
        }
    }

    [Fact]
    public void The_desktop_layer_answers_a_sign_in_with_the_scenarios_event()
    {
        Directory.CreateDirectory(Path.Combine(_folders.Data, "services"));
        File.WriteAllText(Path.Combine(_folders.Data, "services", "scenario.json"),
            """{"answers":{"Login":[{"to":"SDKMgr","message":"AndroidNotifyHandle","argument":{"Method":"OnSdkLogin","userId":"u-1"}}]}}""");

        SDKUtils.Login("{\"channel\":\"desktop\"}");

        var taken = new List<(string, string, string)>();
        AndroidMessages.Drain(taken);
        Assert.Equal([("SDKMgr", "AndroidNotifyHandle", "{\"Method\":\"OnSdkLogin\",\"userId\":\"u-1\"}")], taken);
    }
}
