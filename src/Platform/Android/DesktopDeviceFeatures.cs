using System.Globalization;
using Platform.Engine;
using static Platform.Android.JavaParameter;

namespace Platform.Android;

/// <summary>
/// The desktop's com.kestrane.nativetoolkit.NativeToolKitCtr: device features with their desktop
/// equivalents (disk, battery, network, locale, notifications, a folder to pick images from, a
/// gallery folder), settings screens and installers logged and left alone, and the answers a phone
/// sends later (picks, dialogs, contacts) posted to "NativeToolkit" from the scenario or built in.
/// </summary>
internal static class DesktopDeviceFeatures
{
    /// <summary>Under the data folder: the user drops images here to have them picked.</summary>
    public const string PickFolderName = "pick";

    /// <summary>Under the data folder: images the scripts add to the gallery land here, in their album folder.</summary>
    public const string GalleryFolderName = "gallery";

    static readonly string[] s_imageExtensions = [".png", ".jpg", ".jpeg"];

    public static JavaClassDefinition Define() => new JavaClassDefinition(JavaClassNames.NativeToolKitCtr)
        .Static("getAPILevel", JavaType.Int, static _ => AndroidLayer.ApiLevel)
        .Static("GetFreeDiskSpace", JavaType.Long, static _ => AndroidLayer.FreeBytes(Folders.PersistentData))
        .Static("installApk", JavaType.Void, static _ => Refused("installApk", "the package was not installed"), Text("apkPath"))
        .Static("downloadApp", JavaType.Void, static _ => Refused("downloadApp", "nothing was downloaded"), Text("url"), Text("savePath"))
        .Static("openSystemUI", JavaType.Void, static _ => PhoneOnly("openSystemUI"), Text("json"))
        .Static("openAppDetailsSetting", JavaType.Void, static _ => PhoneOnly("openAppDetailsSetting"))
        .Static("jump2Notification", JavaType.Void, static _ => PhoneOnly("jump2Notification"))
        .Static("openGPS", JavaType.Void, static _ => PhoneOnly("openGPS"))
        .Static("openPhoneMessage", JavaType.Void, static _ => PhoneOnly("openPhoneMessage"), Text("json"))
        .Static("sendEmail", JavaType.Void, static _ => PhoneOnly("sendEmail"), Text("to"), Text("cc"), Text("bcc"), Text("subject"), Text("body"), Text("pathToImageAttachment"))
        .Static("initBattery", JavaType.Void, static _ => null)
        .Static("getBattery", JavaType.Int, static _ => DesktopDevice.BatteryLevel())
        .Static("initWifi", JavaType.Void, static _ => null)
        .Static("getWifiState", JavaType.Int, static _ => DesktopDevice.IsNetworkConnected() ? 1 : 0)
        .Static("getContact", JavaType.String, static _ => string.Empty)
        .Static("isNotifyEnabled", JavaType.Bool, static _ => DesktopNotifications.Notifier.IsAvailable)
        .Static("GetLocation", JavaType.Void, static _ => null)
        .Static("getSysLocation", JavaType.Void, static _ => null)
        .Static("isGpsEnable", JavaType.Bool, static _ => false)
        .Static("getAndroidID", JavaType.String, static _ => DesktopDevice.DeviceId())
        .Static("getLocale", JavaType.String, static _ => CountryCode(CultureInfo.CurrentCulture))
        .Static("getLanuageCode", JavaType.String, static _ => CultureInfo.CurrentUICulture.TwoLetterISOLanguageName)
        .Static("addImageToGalleryV2", JavaType.Void, static c => AddToGallery(c.TextOrEmpty(0), c.TextOrEmpty(1)), Text("imagePath"), Text("galleryFolderName"))
        .Static("pickImageFromGallery", JavaType.Void, static _ => Pick("pickImageFromGallery", "OnPickImage"), Text("json"))
        .Static("takeCameraShot", JavaType.Void, static _ => Camera(), Text("json"))
        .Static("pickContact", JavaType.Void, static _ => Contact())
        .Static("showConfirm", JavaType.Void, static _ => Dialog("showConfirm", "No"), Text("title"), Text("message"), Text("positiveBtnText"), Text("negativeBtnText"))
        .Static("showAlert", JavaType.Void, static _ => Dialog("showAlert", "Yes"), Text("title"), Text("message"), Text("btnText"))
        .Static("rateThisApp", JavaType.Void, static c => Rate(c.TextOrEmpty(3)), Text("title"), Text("message"), Text("positiveBtnText"), Text("neutralBtnText"), Text("negativeBtnText"))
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

    static object? Refused(string method, string what)
    {
        // Nothing downloaded is ever run on the desktop.
        EngineLog.Warning($"Android call {JavaClassNames.NativeToolKitCtr}.{method} is not available on the desktop; {what}.");
        return null;
    }

    static object? PhoneOnly(string method)
    {
        EngineLog.Info($"Android call {JavaClassNames.NativeToolKitCtr}.{method} has no desktop counterpart; ignored.");
        return null;
    }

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

    /// <summary>The newest image of the pick folder, or "Cancelled" when it holds none.</summary>
    static object? Pick(string call, string message)
    {
        var folder = Path.Combine(Folders.PersistentData, PickFolderName);
        string? newest = null;
        var newestTime = DateTime.MinValue;
        if (Directory.Exists(folder))
        {
            foreach (var file in Directory.EnumerateFiles(folder))
            {
                var time = File.GetLastWriteTimeUtc(file);
                if (Array.IndexOf(s_imageExtensions, Path.GetExtension(file).ToLowerInvariant()) >= 0 && time > newestTime)
                {
                    newest = file;
                    newestTime = time;
                }
            }
        }
        if (newest is null)
        {
            EngineLog.Info($"No image in {folder} to pick; the pick is cancelled.");
        }
        AndroidScenario.Answer(call, AndroidMessage.ToNativeToolkit(message, newest ?? "Cancelled"));
        return null;
    }

    static object? Camera()
    {
        // A desktop has no camera this layer drives: the shot is cancelled unless the scenario says otherwise.
        AndroidScenario.Answer("takeCameraShot", AndroidMessage.ToNativeToolkit("OnCameraFinished", "Cancelled"));
        return null;
    }

    static object? Contact()
    {
        AndroidScenario.Answer("pickContact", AndroidMessage.ToNativeToolkit(
            "OnPickContactFinished", AndroidScenario.Json(("name", string.Empty), ("number", string.Empty), ("email", string.Empty))));
        return null;
    }

    static object? Dialog(string call, string answer)
    {
        AndroidScenario.Answer(call, AndroidMessage.ToNativeToolkit("OnDialogPress", answer));
        return null;
    }

    static object? Rate(string neutralButton)
    {
        AndroidScenario.Answer("rateThisApp", AndroidMessage.ToNativeToolkit("OnRatePress", neutralButton));
        return null;
    }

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
