using Host.App;
using Host.Bridges;
using Platform.Android;
using Platform.Engine;
using Platform.Rendering;
using Platform.Services;
using StbImageWriteSharp;
using static Platform.Android.JavaParameter;

namespace Host.Tests.Bridges;

public sealed class NativeToolkitTests : IDisposable
{
    readonly BridgeFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Theory]
    [InlineData("OnDialogPress", "Yes", """{"Method":"OnDialogPress","res":true}""")]
    [InlineData("OnDialogPress", "yes", """{"Method":"OnDialogPress","res":false}""")]
    [InlineData("OnDialogPress", "YES", """{"Method":"OnDialogPress","res":false}""")]
    [InlineData("OnRatePress", "Later", """{"Method":"OnRatePress","res":"Later"}""")]
    [InlineData("OnPickContactFinished", """{"name":"x"}""", """{"Method":"OnPickContact","name":"x","number":"","email":""}""")]
    [InlineData("OnPickContactFinished", """{"name":"Ana","number":"+63","email":"a@b.c","note":"n"}""", """{"Method":"OnPickContact","name":"Ana","number":"+63","email":"a@b.c"}""")]
    [InlineData("OnPickContactFinished", "not json", null)]
    [InlineData("OnPickContactFinished", "[\"Ana\"]", null)]
    [InlineData("OnPickImage", "Cancelled", null)]
    [InlineData("OnCameraFinished", "Cancelled", null)]
    [InlineData("OnDownloadChange", "40", null)]
    public void The_layers_answers_reach_the_scripts_as_native_events(string message, string argument, string? expected)
    {
        _f.Listen("OnDialogPress", "OnRatePress", "OnPickContact", "OnImagePicked");
        _ = NativeToolkit.Instance;

        new AndroidMessage(NativeToolkit.NodeName, message, argument).Post();
        _f.Host.Step(0.02, 2);

        Assert.Equal(expected is null ? [] : [expected], _f.Delivered.Select(d => d.Value));
        if (message == "OnPickContactFinished" && expected is null)
        {
            Assert.True(_f.Log.Contains(LogType.Error, "OnPickContactFinished"));
        }
    }

    [Fact]
    public void Download_progress_goes_to_the_handlers_the_scripts_added_and_to_none_once_removed()
    {
        var seen = new List<string>();
        void OnProgress(string p) => seen.Add(p);
        var bridge = NativeToolkit.Instance;

        bridge.OnDownloadChange("5");
        NativeToolkit.OnDownload += OnProgress;
        bridge.OnDownloadChange("60");
        NativeToolkit.OnDownload -= OnProgress;
        bridge.OnDownloadChange("100");

        Assert.Equal(["60"], seen);
    }

    [Theory]
    [InlineData("SendEmail", "sendEmail", "to,cc,bcc,subject,body,attachment")]
    [InlineData("ShowConfirm", "showConfirm", "title,message,yes,no")]
    [InlineData("ShowAlert", "showAlert", "title,message,ok")]
    [InlineData("RateApp", "rateThisApp", "title,message,rate,later,never")]
    [InlineData("AddImageToGalleryV2", "addImageToGalleryV2", "image,album")]
    public void The_bridge_hands_the_layer_its_arguments_in_the_layers_order(string member, string javaMethod, string expected)
    {
        var calls = new List<string>();
        var fake = new JavaClassDefinition(JavaClassNames.NativeToolKitCtr)
            .Static("sendEmail", JavaType.Void, c => Record(calls, c), Text("to"), Text("cc"), Text("bcc"), Text("subject"), Text("body"), Text("pathToImageAttachment"))
            .Static("showConfirm", JavaType.Void, c => Record(calls, c), Text("title"), Text("message"), Text("positiveBtnText"), Text("negativeBtnText"))
            .Static("showAlert", JavaType.Void, c => Record(calls, c), Text("title"), Text("message"), Text("btnText"))
            .Static("rateThisApp", JavaType.Void, c => Record(calls, c), Text("title"), Text("message"), Text("positiveBtnText"), Text("neutralBtnText"), Text("negativeBtnText"))
            .Static("addImageToGalleryV2", JavaType.Void, c => Record(calls, c), Text("imagePath"), Text("galleryFolderName"));
        var real = AndroidLayer.Register(fake)!;
        try
        {
            // A fresh bridge opens its class handle on the fake.
            EngineObject.DestroyImmediate(NativeToolkit.go);
            switch (member)
            {
                case "SendEmail":
                    NativeToolkit.SendEmail("subject", "body", "attachment", "to", "cc", "bcc");
                    break;
                case "ShowConfirm":
                    NativeToolkit.ShowConfirm("title", "message", "callback", "yes", "no");
                    break;
                case "ShowAlert":
                    NativeToolkit.ShowAlert("title", "message", null, "ok");
                    break;
                case "RateApp":
                    NativeToolkit.RateApp("title", "message", "rate", "later", "never", "apple-id", null);
                    break;
                default:
                    NativeToolkit.AddImageToGalleryV2("image", "album");
                    break;
            }
        }
        finally
        {
            AndroidLayer.Register(real);
            EngineObject.DestroyImmediate(NativeToolkit.go);
        }

        Assert.Equal([javaMethod + ":" + expected], calls);
    }

    [Fact]
    public void Off_the_android_road_the_android_members_do_nothing_and_answer_nothing()
    {
        _f.Listen("OnDialogPress", "OnImagePicked", "OnPickContact", "OnRatePress");
        AndroidLayer.IsPresent = false;
        var bridge = NativeToolkit.Instance;

        var answers = (bridge.GetAPILevel(), NativeToolkit.FixAndroidOCrash(), NativeToolkit.WasLaunchedFromNotification(),
            NativeToolkit.GetCountryCode(), NativeToolkit.GetLanguageCode());
        NativeToolkit.PickImage("{}");
        NativeToolkit.TakeCameraShot("{}");
        NativeToolkit.PickContact();
        NativeToolkit.ShowConfirm("t", "m", null, "y", "n");
        NativeToolkit.ShowAlert("t", "m", null, "ok");
        NativeToolkit.RateApp("t", "m", "a", "b", "c", "", null);
        NativeToolkit.ScheduleLocalNotification("t", "m", 1, 0, "", false, "", "");
        bridge.InstallApk("/usr/bin/env");
        bridge.LineLogin();
        _f.Host.Step(0.02, 2);

        Assert.Equal((0, false, false, (string?)null, (string?)null), answers);
        Assert.Equal(0, AndroidMessages.Pending);
        Assert.Empty(_f.Delivered);
        Assert.Null(NativeToolkit.obj);
        Assert.DoesNotContain("\"service\":\"android\"", File.Exists(ServiceJournal.FilePath) ? File.ReadAllText(ServiceJournal.FilePath) : string.Empty, StringComparison.Ordinal);
    }

    [Fact]
    public void Location_starts_once_while_it_runs_and_reads_zero_while_the_user_has_it_off()
    {
        using var log = EngineLog.Capture();
        Assert.False(NativeToolkit.StartLocation());
        Assert.True(log.Contains(LogType.Log, "Location service disabled"));
        Assert.Equal((0f, 0f), (NativeToolkit.GetLatitude(), NativeToolkit.GetLongitude()));

        _f.WriteScenario("""{"location":{"latitude":14.5,"longitude":121.0}}""");
        Assert.True(NativeToolkit.StartLocation());
        Assert.True(NativeToolkit.StartLocation());

        Assert.Equal(1, LocationService.Starts);
        Assert.Equal((10f, 1f), LocationService.LastStartSettings);
        Assert.Single(log.Entries, e => e.Condition == "Start location service");
        Assert.Equal((14.5f, 121.0f), (NativeToolkit.GetLatitude(), NativeToolkit.GetLongitude()));
        NativeToolkit.StopLocation();
        Assert.Equal(LocationServiceStatus.Stopped, LocationService.status);
    }

    [Fact]
    public void An_image_file_loads_by_its_content_and_what_does_not_decode_is_no_texture()
    {
        var photo = Path.Combine(_f.Data, "pick", "photo.png");
        Directory.CreateDirectory(Path.GetDirectoryName(photo)!);
        File.WriteAllBytes(photo, Jpeg(7, 5));
        var notes = Path.Combine(_f.Data, "notes.png");
        File.WriteAllText(notes, "not an image");

        var texture = NativeToolkit.LoadImageFromFile(photo);

        Assert.Equal((7, 5), (texture!.Width, texture.Height));
        Assert.Null(NativeToolkit.LoadImageFromFile("notes.png"));
        Assert.Null(NativeToolkit.LoadImageFromFile("Cancelled"));
        Assert.Throws<UnauthorizedAccessException>(() => NativeToolkit.LoadImageFromFile("/etc/hostname"));
        Assert.Throws<UnauthorizedAccessException>(() => NativeToolkit.LoadImageFromFile("../outside.png"));
        Assert.Throws<FileNotFoundException>(() => NativeToolkit.LoadImageFromFile("missing.png"));
    }

    [Fact]
    public void A_picked_image_outside_the_data_folder_stops_with_an_error_and_sends_nothing()
    {
        _f.Listen("OnImagePicked");
        _ = NativeToolkit.Instance;

        new AndroidMessage(NativeToolkit.NodeName, "OnPickImage", "/etc/hostname").Post();
        _f.Host.Step(0.02, 2);

        Assert.Empty(_f.Delivered);
        Assert.True(_f.Log.Contains(LogType.Error, "could not be read"));
    }

    [Fact]
    public void An_ios_contact_goes_straight_to_the_receiver_under_its_own_key()
    {
        _f.Listen("IosContactReply");

        NativeToolkit.OnIOSContact("""{"name":"Ana"}""");

        Assert.Equal(["""{"Method":"IosContactReply","josnData":"{\"name\":\"Ana\"}"}"""], _f.Events);
    }

    [Fact]
    public void Game_info_sets_the_crash_reporters_user_and_default_record()
    {
        NativeToolkit.GameInfoInit("u-7", "Ana", "ph_desktop", "guest", "1.2.3");

        Assert.Equal("u-7", CrashReportClient.UserId);
        Assert.Equal(("ph_desktop", "1.2.3", "u-7", 0L), CrashReportClient.DefaultRecord);
    }

    [Fact]
    public void A_second_bridge_removes_its_own_node_and_a_destroyed_bridge_is_made_anew_on_a_kept_node()
    {
        var first = NativeToolkit.Instance;
        var stray = new Node("stray");
        stray.AddComponent<NativeToolkit>();
        _f.Host.Step(0.02);

        Assert.False(stray.IsAlive);
        Assert.Same(first, NativeToolkit.Instance);
        Assert.True(first.Node.KeepAcrossLoads);
        Assert.NotNull(NativeToolkit.obj);

        EngineObject.DestroyImmediate(first.Node);
        var second = NativeToolkit.Instance;
        Assert.NotSame(first, second);
        Assert.Equal(NativeToolkit.NodeName, second.Node.Name);
    }

    [Fact]
    public void Line_sign_in_and_out_answer_through_the_scenario_and_release_their_handles()
    {
        _f.Listen("OnSdkLogin");
        _f.WriteScenario("""
            {"answers":{"LineLogin":[{"to":"SDKMgr","message":"AndroidNotifyHandle","argument":{"Method":"OnSdkLogin","action":"LineLogin","userId":"line-9"}}]}}
            """);
        var bridge = NativeToolkit.Instance;
        // The layer answers to the receiver's node, which the run state makes in the app.
        _ = SDKMgr.Instance;
        int held = AndroidLayer.OpenHandles;

        bridge.LineLogin();
        bridge.LineLogout();
        _f.Host.Step(0.02);

        Assert.Equal(held, AndroidLayer.OpenHandles);
        Assert.Equal(2, _f.Events.Count);
        Assert.Equal("""{"Method":"OnSdkLogin","action":"LineLogin","userId":"line-9"}""", _f.Events[0]);
        Assert.StartsWith("""{"Method":"OnSdkLogin","action":"LineLogout","stateCode":"0"}""", _f.Events[1], StringComparison.Ordinal);
    }

    [Fact]
    public void An_install_is_never_started_and_a_package_outside_the_data_folder_is_refused()
    {
        var bridge = NativeToolkit.Instance;
        var apk = Path.Combine(_f.Data, "apk", "tessera.apk");
        Directory.CreateDirectory(Path.GetDirectoryName(apk)!);
        File.WriteAllText(apk, "package");

        bridge.InstallApk(apk);

        Assert.True(_f.Log.Contains(LogType.Warning, "Installing packages is not available on this platform"));
        Assert.Throws<AndroidJavaException>(() => bridge.InstallApk("/bin/sh"));
        Assert.Throws<AndroidJavaException>(() => bridge.DownloadApp("https://example.com/t.apk", "/tmp/t.apk"));
    }

    [Fact]
    public void Local_notifications_are_scheduled_and_cleared_through_the_layer()
    {
        NativeToolkit.ScheduleLocalNotification("Daily bonus", "Your chips are waiting", 11, 60, "coin", true, "icon", "large");
        NativeToolkit.ScheduleLocalNotification("Tournament", "Starts soon", 12, 30, "", false, "", "");
        Assert.Equal(2, DesktopNotifications.Pending);

        NativeToolkit.ClearLocalNotification(11);
        Assert.Equal(1, DesktopNotifications.Pending);
        NativeToolkit.ClearAllLocalNotifications();
        Assert.Equal(0, DesktopNotifications.Pending);
        Assert.False(NativeToolkit.WasLaunchedFromNotification());
    }

    [Fact]
    public void The_safe_area_is_the_whole_screen()
    {
        Assert.Equal([0f, 0f, Screen.Width, Screen.Height], NativeToolkit.GetSafeArea());
    }

    static object? Record(List<string> calls, JavaCall c)
    {
        var args = new string[c.Count];
        for (int i = 0; i < c.Count; i++)
        {
            args[i] = c.TextOrEmpty(i);
        }
        calls.Add(c.Method.Name + ":" + string.Join(",", args));
        return null;
    }

    internal static byte[] Jpeg(int width, int height)
    {
        var rgba = new byte[width * height * 4];
        Array.Fill(rgba, (byte)200);
        using var output = new MemoryStream();
        new ImageWriter().WriteJpg(rgba, width, height, ColorComponents.RedGreenBlueAlpha, output, 90);
        return output.ToArray();
    }
}
