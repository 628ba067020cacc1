using Microsoft.Extensions.Time.Testing;
using Platform.Android;
using Platform.Engine;

namespace Platform.Tests.Android;

public sealed class DesktopAnswerTests : IDisposable
{
    readonly AndroidTestFolder _folder = new();
    readonly IUrlOpener _opener = DesktopUrl.Opener;
    readonly IDesktopNotifier _notifier = DesktopNotifications.Notifier;
    readonly TimeProvider _time = DesktopNotifications.Time;

    public void Dispose()
    {
        DesktopUrl.Opener = _opener;
        DesktopNotifications.ClearAll();
        DesktopNotifications.Notifier = _notifier;
        DesktopNotifications.Time = _time;
        _folder.Dispose();
    }

    static void CallSdkObject(string method, params object?[] args)
    {
        using var activity = new AndroidJavaClass(JavaClassNames.MainActivity);
        using var sdk = activity.CallStatic<AndroidJavaObject>("getSDkObj");
        sdk!.Call(method, args);
    }

    [Theory]
    [InlineData("Login", "{\"Method\":\"OnSdkLogin\",\"action\":\"Login\",\"stateCode\":\"0\"")]
    [InlineData("Logout", "{\"Method\":\"OnSdkLogin\",\"action\":\"Logout\",\"stateCode\":\"0\"}")]
    [InlineData("Pay", "{\"Method\":\"Pay\",\"stateCode\":\"1\",\"result\":\"User Purchase Cancel.\"}")]
    [InlineData("vivoPurchases", "{\"Method\":\"Pay\",\"stateCode\":\"1\",\"result\":\"User Purchase Cancel.\"}")]
    [InlineData("getProductDetail", "{\"Method\":\"getProductDetails\",\"stateCode\":\"0\",\"dataList\":[]}")]
    [InlineData("initiatePurchaseFlow", "{\"Method\":\"IAP\",\"stateCode\":\"-1\",\"result\":\"ProductUnavailable\"}")]
    public void Without_a_scenario_the_sdk_object_answers_the_built_in_events(string method, string argumentStart)
    {
        CallSdkObject(method, "{}");

        var (target, message, argument) = Assert.Single(_folder.TakePosted());
        Assert.Equal(("SDKMgr", "AndroidNotifyHandle"), (target, message));
        Assert.StartsWith(argumentStart, argument, StringComparison.Ordinal);
    }

    [Fact]
    public void The_scenario_answers_a_call_and_lists_the_store_products_asked_for()
    {
        _folder.WriteScenario("""
            {
              // what the test player's store knows
              "products": { "coins_100": { "price": "$0.99", "priceCurrencyCode": "USD", "priceValue": 0.99 } },
              "answers": {
                "Login": [
                  { "to": "SDKMgr", "message": "AndroidNotifyHandle", "argument": { "Method": "OnSdkLogin", "userId": "u-7" } },
                  { "to": "SDKMgr", "message": "Save2Prefs", "argument": { "lastLogin": "scenario" } }
                ],
                "Pay": []
              }
            }
            """);

        CallSdkObject("Login", "{}");
        CallSdkObject("Pay", "{}");
        AndroidLayer.CallStatic(JavaClassNames.GoogleIAPUtils, "initIAP", "[\"coins_100\",\"unknown\"]", "key");

        Assert.Equal(
            [
                ("SDKMgr", "AndroidNotifyHandle", "{\"Method\":\"OnSdkLogin\",\"userId\":\"u-7\"}"),
                ("SDKMgr", "Save2Prefs", "{\"lastLogin\":\"scenario\"}"),
                ("SDKMgr", "AndroidNotifyHandle", "{\"Method\":\"ProductList\",\"stateCode\":\"0\",\"dataList\":[{\"id\":\"coins_100\",\"price\":\"$0.99\",\"priceCurrencyCode\":\"USD\",\"priceValue\":0.99}]}"),
            ],
            _folder.TakePosted());
    }

    [Theory]
    [InlineData("""{"answers":{"Login":[{"to":"Lobby","message":"AndroidNotifyHandle","argument":{"Method":"X"}}]}}""", "never does")]
    [InlineData("""{"answers":{"Login":[{"to":"SDKMgr","message":"Quit","argument":"x"}]}}""", "never does")]
    [InlineData("""{"answers":{"Login":[{"to":"SDKMgr","message":"AndroidNotifyHandle","argument":{"noMethod":1}}]}}""", "native event")]
    [InlineData("""{"answers":{"Login":[{"to":"SDKMgr","message":"Save2Prefs","argument":{"n":1}}]}}""", "preferences")]
    [InlineData("""{"answers":{"Login":"yes"}}""", "not a list")]
    [InlineData("""{"answers":{"Login":[{"to":"SDKMgr","message":"AndroidNotifyHandle","argument":{"Method":"X"}}],""", "could not be read")]
    [InlineData("""[1,2]""", "not a JSON object")]
    public void A_bad_scenario_is_logged_and_the_built_in_answer_applies(string scenario, string logged)
    {
        using var log = EngineLog.Capture();
        _folder.WriteScenario(scenario);

        CallSdkObject("Login", "{}");

        Assert.StartsWith("{\"Method\":\"OnSdkLogin\",\"action\":\"Login\"", Assert.Single(_folder.TakePosted()).Argument, StringComparison.Ordinal);
        Assert.Contains(log.Entries, e => e.Type == LogType.Warning && e.Condition.Contains(logged, StringComparison.Ordinal));
    }

    [Fact]
    public void A_scenario_entry_for_no_call_is_logged_and_the_sdk_object_can_be_taken_away()
    {
        using var log = EngineLog.Capture();
        _folder.WriteScenario("""{"sdkObject":false,"answers":{"Teleport":[]}}""");

        using var activity = new AndroidJavaClass(JavaClassNames.MainActivity);
        Assert.Null(activity.CallStatic<AndroidJavaObject>("getSDkObj"));
        Assert.Contains(log.Entries, e => e.Condition.Contains("'Teleport' names no call", StringComparison.Ordinal));
    }

    [Fact]
    public void The_journal_keeps_no_secret_of_a_call_or_of_an_answer()
    {
        const string token = "tok-5f9a1c";
        _folder.WriteScenario($$$"""{"answers":{"Login":[{"to":"SDKMgr","message":"AndroidNotifyHandle","argument":{"Method":"OnSdkLogin","token":"{{{token}}}","info":"{\"password\":\"pw-{{{token}}}\"}"}}]}}""");

        CallSdkObject("Login", $$$"""{"accessToken":"{{{token}}}","extra":"{\"sessionKey\":\"{{{token}}}\"}","user":"bob"}""");

        var posted = Assert.Single(_folder.TakePosted());
        Assert.Contains(token, posted.Argument, StringComparison.Ordinal);
        var journal = _folder.JournalText;
        Assert.Contains("bob", journal, StringComparison.Ordinal);
        Assert.Contains("OnSdkLogin", journal, StringComparison.Ordinal);
        Assert.DoesNotContain(token, journal, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("pickImageFromGallery", "pick", "OnPickImage")]
    [InlineData("takeCameraShot", "camera", "OnCameraFinished")]
    public void A_pick_takes_the_newest_image_of_its_folder_told_by_content_or_is_cancelled(string call, string folder, string message)
    {
        AndroidLayer.CallStatic(JavaClassNames.NativeToolKitCtr, call, "{}");
        var dir = Path.Combine(_folder.Data, folder);
        Directory.CreateDirectory(dir);
        File.WriteAllBytes(Path.Combine(dir, "old.png"), [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0]);
        File.SetLastWriteTimeUtc(Path.Combine(dir, "old.png"), DateTime.UtcNow.AddMinutes(-5));
        // The newest image has no image name; the newest file named as one is no image.
        File.WriteAllBytes(Path.Combine(dir, "shot"), [0xFF, 0xD8, 0xFF, 0xE0, 0]);
        File.SetLastWriteTimeUtc(Path.Combine(dir, "shot"), DateTime.UtcNow.AddMinutes(-1));
        File.WriteAllText(Path.Combine(dir, "fake.jpg"), "not an image");
        AndroidLayer.CallStatic(JavaClassNames.NativeToolKitCtr, call, "{}");

        Assert.Equal(
            [("NativeToolkit", message, "Cancelled"), ("NativeToolkit", message, Path.Combine(dir, "shot"))],
            _folder.TakePosted());
    }

    [Fact]
    public void Gallery_images_come_only_from_the_app_folders_and_stay_in_the_gallery_folder()
    {
        var shot = Path.Combine(_folder.Data, "shot.png");
        Directory.CreateDirectory(_folder.Data);
        File.WriteAllText(shot, "png");

        AndroidLayer.CallStatic(JavaClassNames.NativeToolKitCtr, "addImageToGalleryV2", shot, "Album/Week");
        Assert.True(File.Exists(Path.Combine(_folder.Data, "gallery", "Album", "Week", "shot.png")));

        Assert.Throws<AndroidJavaException>(() => AndroidLayer.CallStatic(JavaClassNames.NativeToolKitCtr, "addImageToGalleryV2", shot, "../../out"));
        Assert.Throws<AndroidJavaException>(() => AndroidLayer.CallStatic(JavaClassNames.NativeToolKitCtr, "addImageToGalleryV2", "/etc/hostname", "Album"));
    }

    [Fact]
    public void The_rating_page_opens_the_store_page_of_the_package_and_answers_whether_it_opened()
    {
        var opener = new RecordingOpener { Answer = true };
        DesktopUrl.Opener = opener;

        Assert.Equal("true", AndroidLayer.CallStatic<string>(JavaClassNames.GoogleScore, "GoScorePage", "com.norvale.tessera"));
        opener.Answer = false;
        Assert.Equal("false", AndroidLayer.CallStatic<string>(JavaClassNames.GoogleScore, "GoScorePage", "a b"));

        Assert.Equal(["https://play.google.com/store/apps/details?id=com.norvale.tessera", "https://play.google.com/store/apps/details?id=a%20b"], opener.Opened);
    }

    [Theory]
    [InlineData("https://example.test/a?b=1", true)]
    [InlineData("http://127.0.0.1:8080/", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("mailto:a@example.test", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("--help", false)]
    [InlineData("example.test/page", false)]
    public void Only_http_and_https_addresses_reach_the_opener(string url, bool opened)
    {
        var opener = new RecordingOpener { Answer = true };
        DesktopUrl.Opener = opener;

        Assert.Equal(opened, DesktopUrl.Open(url));
        Assert.Equal(opened ? 1 : 0, opener.Opened.Count);
    }

    [Fact]
    public void A_local_notification_shows_after_its_delay_unless_cleared_or_replaced()
    {
        var time = new FakeTimeProvider();
        var shown = new RecordingNotifier();
        DesktopNotifications.Time = time;
        DesktopNotifications.Notifier = shown;
        void Schedule(string title, int id, int minutes) => AndroidLayer.CallStatic(JavaClassNames.NativeToolKitCtr, "scheduleLocalNotification",
            title, "message", id, minutes, "default", false, "icon", "large");

        Schedule("first", 1, 10);
        Schedule("replaced", 2, 5);
        Schedule("second", 2, 20);
        Schedule("cleared", 3, 1);
        AndroidLayer.CallStatic(JavaClassNames.NativeToolKitCtr, "clearLocalNotification", 3);

        time.Advance(TimeSpan.FromMinutes(9));
        Assert.Empty(shown.Shown);
        time.Advance(TimeSpan.FromMinutes(1));
        Assert.Equal(["first"], shown.Shown);
        time.Advance(TimeSpan.FromMinutes(10));
        Assert.Equal(["first", "second"], shown.Shown);
        Assert.Equal(0, DesktopNotifications.Pending);
    }

    [Fact]
    public void The_clipboard_class_copies_and_pastes_through_the_desktop_clipboard()
    {
        AndroidLayer.CallStatic(JavaClassNames.ClipboardTools, "copyTextToClipboard", "invite code 42");
        Assert.Equal("invite code 42", AndroidLayer.CallStatic<string>(JavaClassNames.ClipboardTools, "getTextFromClipboard"));
        Assert.Equal("invite code 42", Platform.Engine.Clipboard.GetText());
    }

    [Fact]
    public void Device_answers_are_the_desktops_own()
    {
        Assert.InRange(AndroidLayer.CallStatic<int>(JavaClassNames.NativeToolKitCtr, "getBattery"), 0, 100);
        Assert.Matches("^[0-9a-f]{16}$", AndroidLayer.CallStatic<string>(JavaClassNames.NativeToolKitCtr, "getAndroidID"));
        Assert.True(AndroidLayer.CallStatic<long>(JavaClassNames.NativeToolKitCtr, "GetFreeDiskSpace") > 0);
        Assert.False(AndroidLayer.CallStatic<bool>(JavaClassNames.NativeToolKitCtr, "wasLaunchedFromNotification"));
        Assert.False(AndroidLayer.CallStatic<bool>(JavaClassNames.Share, "IsInstalled", "com.facebook.katana"));
        Assert.Equal(0, AndroidLayer.CallStatic<int?>(JavaClassNames.Activity, "checkCallingOrSelfPermission", "android.permission.INTERNET"));
        Assert.Equal("PH", DesktopDeviceCountry("fil-PH"));
        Assert.Equal(string.Empty, DesktopDeviceCountry("en"));
    }

    static string DesktopDeviceCountry(string culture)
    {
        var previous = System.Globalization.CultureInfo.CurrentCulture;
        System.Globalization.CultureInfo.CurrentCulture = System.Globalization.CultureInfo.GetCultureInfo(culture);
        try
        {
            return AndroidLayer.CallStatic<string>(JavaClassNames.NativeToolKitCtr, "getLocale")!;
        }
        finally
        {
            System.Globalization.CultureInfo.CurrentCulture = previous;
        }
    }

    sealed class RecordingOpener : IUrlOpener
    {
        public bool Answer { get; set; }

        public List<string> Opened { get; } = new();

        public bool Open(Uri address)
        {
            Opened.Add(address.AbsoluteUri);
            return Answer;
        }
    }

    sealed class RecordingNotifier : IDesktopNotifier
    {
        public bool IsAvailable => true;

        public List<string> Shown { get; } = new();

        public void Show(string title, string message)
        {
            lock (Shown)
            {
                Shown.Add(title);
            }
        }
    }
}
