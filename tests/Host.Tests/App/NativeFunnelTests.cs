using Host.App;
using Host.Bridges;
using Host.Voice;
using Platform.Android;
using Platform.Engine;
using Platform.Rendering;

namespace Host.Tests.App;

public sealed class NativeFunnelTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("funnel-").FullName;
    readonly List<(string Listener, List<object?> Args)> _delivered = new();
    readonly EngineHost _host;
    readonly bool _logWas = EngineLog.Enabled;
    NativeModule? _module;

    public NativeFunnelTests()
    {
        Folders.Configure(Path.Combine(_dir, "data"), Path.Combine(_dir, "cache"), Path.Combine(_dir, "content"));
        Preferences.Close();
        EngineLog.Enabled = true;
        VidorIrazud.ForceEngineLog = true;
        _host = EngineHost.CreateHeadless();
        _host.BetweenFrames += AndroidMessages.Deliver;
        new Node("root").AddComponent<VidorIrazud>();
        NativeModule.CallBackNotify += OnNotify;
    }

    public void Dispose()
    {
        // A stepped frame enters the run state, whose modules hold hooks until released.
        VidorIrazud.Instance?.RemoveAllModules();
        NativeModule.CallBackNotify -= OnNotify;
        _host.BetweenFrames -= AndroidMessages.Deliver;
        AndroidMessages.Clear();
        VidorIrazud.ForceEngineLog = false;
        EngineLog.Enabled = _logWas;
        Preferences.Close();
        Directory.Delete(_dir, recursive: true);
    }

    void OnNotify(string listener, List<object?> args)
    {
        _delivered.Add((listener, args));
        if (listener == "Broken")
        {
            throw new InvalidOperationException("listener script error");
        }
    }

    NativeModule RegisterModule()
    {
        _module = new NativeModule();
        VidorIrazud.Instance!.AddModule(_module);
        return _module;
    }

    [Fact]
    public void A_host_result_reaches_each_listener_once_as_json_with_keys_in_order()
    {
        RegisterModule();
        SDKMgr.Instance.RegisterOperateType("OnFBLogin", "L1");
        NativeUtils.CallBackToLua(new List<KeyValuePair<string, object?>>
        {
            new("Method", "OnFBLogin"),
            new("token", "abc"),
            new("ok", true),
            new("count", 3),
        });
        var (listener, args) = Assert.Single(_delivered);
        Assert.Equal("L1", listener);
        Assert.Equal("""{"Method":"OnFBLogin","token":"abc","ok":true,"count":3}""", Assert.Single(args));
    }

    [Fact]
    public void A_map_without_method_is_refused_with_the_warning()
    {
        RegisterModule();
        using var log = EngineLog.Capture();
        NativeUtils.CallBackToLua(new List<KeyValuePair<string, object?>> { new("token", "abc") });
        Assert.Empty(_delivered);
        Assert.True(log.Contains(LogType.Warning, "当前回调参数中找不到NativeEventConst.EVENT_ID_KEY， 回调失败！"));
    }

    [Theory]
    [InlineData("""{"Method":12,"x":1}""", "12", true)]
    [InlineData("""{"x":1}""", "", false)]
    [InlineData("null", "", false)]
    public void The_json_form_uses_the_text_of_method(string json, string eventId, bool delivered)
    {
        var module = RegisterModule();
        if (eventId.Length > 0)
        {
            module.RegisterOperationType(eventId, "L1");
        }
        module.NotifyHandle(json);
        Assert.Equal(delivered ? 1 : 0, _delivered.Count);
    }

    [Theory]
    [InlineData("OnRecordingFinish", true)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void The_voice_form_hands_the_recording_itself_to_the_listeners_of_its_id(string? csID, bool delivered)
    {
        var module = RegisterModule();
        module.RegisterOperationType("OnRecordingFinish", "L1");
        module.RegisterOperationType("OnRecordingFinish", "L2");
        var recording = new VoiceData { length = 3, byteData = [1, 0, 2] };

        module.NotifyHandle(csID!, recording);

        if (!delivered)
        {
            Assert.Empty(_delivered);
            return;
        }
        Assert.Equal(["L1", "L2"], _delivered.Select(d => d.Listener));
        Assert.All(_delivered, d => Assert.Same(recording, Assert.Single(d.Args)));
    }

    [Fact]
    public void An_android_message_before_the_module_exists_is_lost_with_the_warning()
    {
        using var log = EngineLog.Capture();
        _ = SDKMgr.Instance;
        AndroidMessages.Post("SDKMgr", "AndroidNotifyHandle", """{"Method":"OnFBLogin"}""");
        _host.Step(0.01);
        Assert.True(log.Contains(LogType.Warning, "AndroidNotifyHandle :: not intit SDKMoudle ? notifyInfo = {\"Method\":\"OnFBLogin\"} "));
    }

    [Fact]
    public void The_lost_events_warning_keeps_no_secret_of_the_event()
    {
        using var log = EngineLog.Capture();
        SDKMgr.Instance.AndroidNotifyHandle("""{"Method":"OnSdkLogin","token":"tok-9f8e","info":"{\"password\":\"pw-1234\"}"}""");
        var warning = Assert.Single(log.Entries, e => e.Condition.StartsWith("AndroidNotifyHandle :: not intit SDKMoudle", StringComparison.Ordinal));
        Assert.Contains("OnSdkLogin", warning.Condition, StringComparison.Ordinal);
        Assert.DoesNotContain("tok-9f8e", warning.Condition, StringComparison.Ordinal);
        Assert.DoesNotContain("pw-1234", warning.Condition, StringComparison.Ordinal);
    }

    [Fact]
    public void An_android_message_is_delivered_between_frames_to_the_listeners()
    {
        RegisterModule();
        SDKMgr.Instance.RegisterOperateType("OnImagePicked", "L7");
        AndroidMessages.Post("SDKMgr", "AndroidNotifyHandle", """{"Method":"OnImagePicked","path":"/tmp/a.png"}""");
        Assert.Empty(_delivered);
        _host.Step(0.01);
        Assert.Equal("L7", Assert.Single(_delivered).Listener);
    }

    [Fact]
    public void Save2Prefs_stores_non_empty_keys_and_refuses_a_non_object()
    {
        _ = SDKMgr.Instance;
        AndroidMessages.Post("SDKMgr", "Save2Prefs", """{"":"skip","lang":"fil"}""");
        _host.Step(0.01);
        Assert.Equal("fil", PersistentDataMgr.GetString("lang"));
        Assert.False(PersistentDataMgr.HasKey(""));

        SDKMgr.Instance.Save2Prefs("""["lang","en"]""");
        Assert.Equal("fil", PersistentDataMgr.GetString("lang"));
        Assert.ThrowsAny<System.Text.Json.JsonException>(() => SDKMgr.Instance.Save2Prefs("""{"lang":"en", """));
        Assert.Equal("fil", PersistentDataMgr.GetString("lang"));
    }

    [Fact]
    public void A_listener_script_error_is_caught_at_the_funnel_and_later_listeners_miss_the_event()
    {
        RegisterModule();
        SDKMgr.Instance.RegisterOperateType("OnFBLogin", "Broken");
        SDKMgr.Instance.RegisterOperateType("OnFBLogin", "After");
        using var log = EngineLog.Capture();
        NativeUtils.CallBackToLua(new List<KeyValuePair<string, object?>> { new("Method", "OnFBLogin") });
        Assert.Equal(["Broken"], _delivered.Select(d => d.Listener));
        Assert.Single(log.Entries, e => e.Type == LogType.Warning && e.Condition.Contains("listener script error", StringComparison.Ordinal));
    }

    [Fact]
    public void A_destroyed_texture_is_not_delivered()
    {
        RegisterModule();
        SDKMgr.Instance.RegisterOperateType("OnImagePicked", "L1");
        var tex = new Texture("pick", 2, 2);
        EngineObject.DestroyImmediate(tex);
        SDKMgr.Instance.TextureNotifyHandle("OnImagePicked", tex);
        Assert.Empty(_delivered);
        SDKMgr.Instance.TextureNotifyHandle("OnImagePicked", new Texture("pick", 2, 2));
        Assert.Single(_delivered);
    }
}
