using System.Globalization;
using System.Text;
using System.Text.Json;
using Platform.Engine;
using Platform.Rendering;
using static Platform.Android.JavaParameter;

namespace Platform.Android;

/// <summary>
/// The desktop's com.kestrane.nativetoolkit.NativeToolKitCtr: device features with their desktop
/// equivalents (disk, battery, network, locale, notifications, folders to pick images and camera
/// shots from, a gallery folder, an address book file, dialogs drawn over the window, mail and text
/// drafts through the desktop's handler, package downloads kept and never started), settings
/// screens logged, and the answers a phone sends later posted to "NativeToolkit" from the
/// scenario or built in.
/// </summary>
internal static class DesktopDeviceFeatures
{
    /// <summary>Under the data folder: the user drops images here to have them picked.</summary>
    public const string PickFolderName = "pick";

    /// <summary>Under the data folder: the "camera" a shot is taken with; its newest image is the shot.</summary>
    public const string CameraFolderName = "camera";

    /// <summary>Under the data folder: images the scripts add to the gallery land here, in their album folder.</summary>
    public const string GalleryFolderName = "gallery";

    public static JavaClassDefinition Define() => new JavaClassDefinition(JavaClassNames.NativeToolKitCtr)
        .Static("getAPILevel", JavaType.Int, static _ => AndroidLayer.ApiLevel)
        .Static("GetFreeDiskSpace", JavaType.Long, static _ => AndroidLayer.FreeBytes(Folders.PersistentData))
        .Static("installApk", JavaType.Void, static c => Done(() => DesktopInstallers.Install(c.Text(0))), Text("apkPath"))
        .Static("downloadApp", JavaType.Void, static c => Done(() => DesktopInstallers.Download(c.Text(0), c.Text(1))), Text("url"), Text("savePath"))
        .Static("openSystemUI", JavaType.Void, static c => SettingsScreen("openSystemUI", c.TextOrEmpty(0)), Text("json"))
        .Static("openAppDetailsSetting", JavaType.Void, static _ => SettingsScreen("openAppDetailsSetting", Application.Identifier))
        .Static("jump2Notification", JavaType.Void, static _ => SettingsScreen("jump2Notification", "notifications"))
        .Static("openGPS", JavaType.Void, static _ => SettingsScreen("openGPS", "location"))
        .Static("openPhoneMessage", JavaType.Void, static c => PhoneMessage(c.TextOrEmpty(0)), Text("json"))
        .Static("sendEmail", JavaType.Void, static c => Email(c), Text("to"), Text("cc"), Text("bcc"), Text("subject"), Text("body"), Text("pathToImageAttachment"))
        .Static("initBattery", JavaType.Void, static _ => null)
        .Static("getBattery", JavaType.Int, static _ => DesktopDevice.BatteryLevel())
        .Static("initWifi", JavaType.Void, static _ => null)
        .Static("getWifiState", JavaType.Int, static _ => DesktopDevice.IsWifiConnected() ? 1 : 0)
        .Static("getContact", JavaType.String, static _ => DesktopContacts.ToJson())
        .Static("isNotifyEnabled", JavaType.Bool, static _ => DesktopNotifications.Notifier.IsAvailable)
        .Static("GetLocation", JavaType.Void, static _ => null)
        .Static("getSysLocation", JavaType.Void, static _ => null)
        .Static("isGpsEnable", JavaType.Bool, static _ => LocationService.isEnabledByUser)
        .Static("getAndroidID", JavaType.String, static _ => DesktopDevice.DeviceId())
        .Static("getLocale", JavaType.String, static _ => CountryCode(CultureInfo.CurrentCulture))
        .Static("getLanuageCode", JavaType.String, static _ => CultureInfo.CurrentUICulture.TwoLetterISOLanguageName)
        .Static("addImageToGalleryV2", JavaType.Void, static c => AddToGallery(c.TextOrEmpty(0), c.TextOrEmpty(1)), Text("imagePath"), Text("galleryFolderName"))
        .Static("pickImageFromGallery", JavaType.Void, static _ => Pick("pickImageFromGallery", PickFolderName, "OnPickImage"), Text("json"))
        .Static("takeCameraShot", JavaType.Void, static _ => Pick("takeCameraShot", CameraFolderName, "OnCameraFinished"), Text("json"))
        .Static("pickContact", JavaType.Void, static _ => Contact())
        .Static("showConfirm", JavaType.Void, static c => Confirm(c), Text("title"), Text("message"), Text("positiveBtnText"), Text("negativeBtnText"))
        .Static("showAlert", JavaType.Void, static c => Alert(c), Text("title"), Text("message"), Text("btnText"))
        .Static("rateThisApp", JavaType.Void, static c => Rate(c), Text("title"), Text("message"), Text("positiveBtnText"), Text("neutralBtnText"), Text("negativeBtnText"))
        .Static("scheduleLocalNotification", JavaType.Void, static c => Schedule(c),
            Text("title"), Text("message"), Int("id"), Int("delayInMinutes"), Text("sound"), Bool("vibrate"), Text("smallIcon"), Text("largeIcon"))
        .Static("clearLocalNotification", JavaType.Void, static c => Clear(c.Int(0)), Int("id"))
        .Static("clearAllLocalNotifications", JavaType.Void, static _ => ClearAll())
        .Static("wasLaunchedFromNotification", JavaType.Bool, static _ => false);

    /// <summary>The region's two-letter code of a culture ("US"), "" for a culture without one.</summary>
    public static string CountryCode(CultureInfo culture)
    {
        if (culture.IsNeutralCulture || culture.Equals(CultureInfo.InvariantCulture))
        {
            return string.Empty;
        }
        try
        {
            return new RegionInfo(culture.Name).TwoLetterISORegionName;
        }
        catch (ArgumentException)
        {
            return string.Empty;
        }
    }

    static object? Done(Action action)
    {
        action();
        return null;
    }

    static object? SettingsScreen(string method, string what)
    {
        // The desktop's own settings are the user's business; the request is only recorded.
        EngineLog.Info($"Android call {JavaClassNames.NativeToolKitCtr}.{method} ({what}) opens no settings screen on the desktop.");
        return null;
    }

    /// <summary>A text-message draft: {"number","content"} becomes an sms: address for the desktop's handler.</summary>
    static object? PhoneMessage(string json)
    {
        string number = string.Empty;
        string content = string.Empty;
        using (var doc = JsonDocument.Parse(json.Length == 0 ? "{}" : json))
        {
            if (doc.RootElement.ValueKind == JsonValueKind.Object)
            {
                number = TextOf(doc.RootElement, "number");
                content = TextOf(doc.RootElement, "content");
            }
        }
        var address = "sms:" + Uri.EscapeDataString(number) + (content.Length > 0 ? "?body=" + Uri.EscapeDataString(content) : string.Empty);
        DesktopUrl.OpenAddressOrDraft(address);
        return null;
    }

    /// <summary>
    /// A mail draft through a mailto: address. The attachment must be a file of the data folder; a
    /// mailto address carries no files, so an accepted one is named in the log as left out.
    /// </summary>
    static object? Email(JavaCall c)
    {
        var attachment = c.TextOrEmpty(5);
        if (attachment.Length > 0)
        {
            var full = FolderConfinement.ResolveDataFile(attachment, "pathToImageAttachment");
            EngineLog.Info($"The mail draft opens without its attachment {full}: a desktop mail address carries no files.");
        }
        var query = new StringBuilder();
        AddQuery(query, "cc", c.TextOrEmpty(1));
        AddQuery(query, "bcc", c.TextOrEmpty(2));
        AddQuery(query, "subject", c.TextOrEmpty(3));
        AddQuery(query, "body", c.TextOrEmpty(4));
        DesktopUrl.OpenAddressOrDraft("mailto:" + Uri.EscapeDataString(c.TextOrEmpty(0)).Replace("%40", "@", StringComparison.Ordinal).Replace("%2C", ",", StringComparison.Ordinal) + query);
        return null;
    }

    static void AddQuery(StringBuilder query, string name, string value)
    {
        if (value.Length == 0)
        {
            return;
        }
        query.Append(query.Length == 0 ? '?' : '&').Append(name).Append('=').Append(Uri.EscapeDataString(value));
    }

    static string TextOf(JsonElement o, string key) =>
        o.TryGetProperty(key, out var v) ? v.ValueKind == JsonValueKind.String ? v.GetString()! : v.GetRawText() : string.Empty;

    static object? AddToGallery(string imagePath, string album)
    {
        if (!PathGuard.Contains(Folders.PersistentData, imagePath) && !PathGuard.Contains(Folders.Cache, imagePath))
        {
            throw new UnauthorizedAccessException("Only images of the app's data and cache folders go to the gallery.");
        }
        var root = Path.Combine(Folders.PersistentData, GalleryFolderName);
        var folder = PathGuard.Resolve(root, album);
        Directory.CreateDirectory(folder);
        File.Copy(imagePath, Path.Combine(folder, Path.GetFileName(imagePath)), overwrite: true);
        return null;
    }

    /// <summary>The newest PNG or JPEG image of a folder of the data folder (told by content, not name), or "Cancelled" when it holds none.</summary>
    static object? Pick(string call, string folderName, string message)
    {
        var folder = Path.Combine(Folders.PersistentData, folderName);
        string? newest = null;
        var newestTime = DateTime.MinValue;
        if (Directory.Exists(folder))
        {
            foreach (var file in Directory.EnumerateFiles(folder))
            {
                var time = File.GetLastWriteTimeUtc(file);
                if (time > newestTime && FolderConfinement.IsRegularFile(file) && ImageSignature.IsPngOrJpeg(file))
                {
                    newest = file;
                    newestTime = time;
                }
            }
        }
        if (newest is null)
        {
            EngineLog.Info($"No image in {folder} to take; the {(folderName == CameraFolderName ? "camera shot" : "pick")} is cancelled.");
        }
        AndroidScenario.Answer(call, AndroidMessage.ToNativeToolkit(message, newest ?? "Cancelled"));
        return null;
    }

    /// <summary>The address book's first contact; an empty book answers empty texts.</summary>
    static object? Contact()
    {
        var contacts = DesktopContacts.Read();
        var (name, number, email) = contacts.Count > 0 ? contacts[0] : (string.Empty, string.Empty, string.Empty);
        AndroidScenario.Answer("pickContact", AndroidMessage.ToNativeToolkit(
            "OnPickContactFinished", AndroidScenario.Json(("name", name), ("number", number), ("email", email))));
        return null;
    }

    static object? Confirm(JavaCall c)
    {
        // A question nobody saw is not confirmed.
        DesktopDialogs.Shared.Show("showConfirm", "OnDialogPress", c.TextOrEmpty(0), c.TextOrEmpty(1),
            [
                new DialogChoice(DialogButton.Positive, Label(c.TextOrEmpty(2), "OK"), "Yes"),
                new DialogChoice(DialogButton.Negative, Label(c.TextOrEmpty(3), "Cancel"), "No"),
            ],
            DialogButton.Negative);
        return null;
    }

    static object? Alert(JavaCall c)
    {
        DesktopDialogs.Shared.Show("showAlert", "OnDialogPress", c.TextOrEmpty(0), c.TextOrEmpty(1),
            [new DialogChoice(DialogButton.Positive, Label(c.TextOrEmpty(2), "OK"), "Yes")],
            DialogButton.Positive);
        return null;
    }

    static object? Rate(JavaCall c)
    {
        // Each button answers with its own text, as the phone's rating dialog does; an unseen one is put off.
        DesktopDialogs.Shared.Show("rateThisApp", "OnRatePress", c.TextOrEmpty(0), c.TextOrEmpty(1),
            [
                new DialogChoice(DialogButton.Positive, Label(c.TextOrEmpty(2), "Rate"), c.TextOrEmpty(2)),
                new DialogChoice(DialogButton.Neutral, Label(c.TextOrEmpty(3), "Later"), c.TextOrEmpty(3)),
                new DialogChoice(DialogButton.Negative, Label(c.TextOrEmpty(4), "No"), c.TextOrEmpty(4)),
            ],
            DialogButton.Neutral);
        return null;
    }

    static string Label(string text, string fallback) => string.IsNullOrWhiteSpace(text) ? fallback : text;

    static object? Schedule(JavaCall c)
    {
        DesktopNotifications.Schedule(c.Int(2), c.TextOrEmpty(0), c.TextOrEmpty(1), c.Int(3));
        return null;
    }

    static object? Clear(int id)
    {
        DesktopNotifications.Clear(id);
        return null;
    }

    static object? ClearAll()
    {
        DesktopNotifications.ClearAll();
        return null;
    }
}
