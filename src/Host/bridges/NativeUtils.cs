using Host.App;
using Platform.Android;
using Platform.Engine;
using Platform.Scripting;

namespace Host.Bridges;

/// <summary>
/// Device utilities for the scripts and the host: battery, Wi-Fi, contacts, text drafts, vibration,
/// the device's description, the clipboard, notifications, permissions, location requests, the
/// settings screens, a device id and the free disk space; most forward to one call of the Android
/// layer, made on every platform. Also the funnel's entry for host results. Main thread only.
/// </summary>
[ScriptVisible]
public sealed class NativeUtils
{
    public static void InitBattery() => NativeUtilsForAndroid.InitBattery();

    /// <summary>The battery's charge in percent, from the system; 100 where the machine has no battery.</summary>
    public static float GetBattleVal() => NativeUtilsForAndroid.GetBattleVal();

    public static void InitWifi() => NativeUtilsForAndroid.InitWifi();

    /// <summary>Asks the layer for the Wi-Fi state; nothing is answered.</summary>
    public static void GetWifiVal() => NativeUtilsForAndroid.GetWifiVal();

    /// <summary>The address book as the layer gives it (on the desktop, the contacts file as a JSON list).</summary>
    public static string? GetContact() => NativeUtilsForAndroid.GetContact();

    /// <summary>A text-message draft to number with content.</summary>
    public static void OpenPhoneMessage(string number, string content) => NativeUtilsForAndroid.OpenPhoneMessage(FunnelJson.Write(
    [
        new("number", number),
        new("content", content),
    ]));

    public static void TakePhoto()
    {
    }

    public static void LocalPhoto()
    {
    }

    /// <summary>One default vibration of the device.</summary>
    public static void Vibrate() => Vibration.Vibrate();

    /// <summary>The device model, "-" and the system's description, without a single space.</summary>
    public static string GetSystemInfo() => (DesktopDevice.DeviceModel + "-" + DesktopDevice.OperatingSystem).Replace(" ", string.Empty, StringComparison.Ordinal);

    public static void CopyToClipboard(string input) => NativeUtilsForAndroid.CopyTextToClipboard(input);

    public static string? GetTextFromClipboard() => NativeUtilsForAndroid.GetTextFromClipboard();

    public static bool IsNotifyEnabled() => NativeUtilsForAndroid.IsNotifyEnabled();

    public static void Jump2Notification() => NativeUtilsForAndroid.Jump2Notification();

    /// <summary>Whether the user has granted the named Android permission.</summary>
    public static bool HasAndroidPermission(string permission) => AndroidPermissions.HasUserAuthorizedPermission(permission);

    /// <summary>Asks the user for the named Android permission.</summary>
    public static void PermissionRequest(string permission) => AndroidPermissions.RequestUserPermission(permission);

    public static void GetLocation() => NativeUtilsForAndroid.GetLocation();

    public static void GetSysLocation() => NativeUtilsForAndroid.GetSysLocation();

    public static bool IsGpsEnable() => NativeUtilsForAndroid.IsGpsEnable();

    public static void OpenGPS() => NativeUtilsForAndroid.OpenGPS();

    /// <summary>Opens the device's settings screen; an error is logged and swallowed.</summary>
    public static void OpenSysSetting()
    {
        try
        {
            NativeUtilsForAndroid.OpenSysSetting(FunnelJson.Write([new("settings", "android.settings.SETTINGS")]));
        }
        catch (Exception e)
        {
            EngineLog.Error("OpenSysSetting: " + e.Message);
        }
    }

    public static void OpenAppDetailsSetting() => NativeUtilsForAndroid.OpenAppDetailsSetting();

    /// <summary>
    /// The funnel entry for host code: the map (with the event id under "Method") is written as JSON
    /// and handed to the receiver. Nothing raised on the way, a listener's script error included,
    /// reaches the caller; it is written as a warning.
    /// </summary>
    public static void CallBackToLua(IEnumerable<KeyValuePair<string, object?>> args)
    {
        try
        {
            bool hasMethod = false;
            foreach (var pair in args)
            {
                if (pair.Key == NativeEventConst.EVENT_ID_KEY)
                {
                    hasMethod = true;
                    break;
                }
            }
            if (!hasMethod)
            {
                EngineLog.Warning("当前回调参数中找不到NativeEventConst.EVENT_ID_KEY， 回调失败！");
                return;
            }
            SDKMgr.Instance.AndroidNotifyHandle(FunnelJson.Write(args));
        }
        catch (Exception e)
        {
            EngineLog.Warning(e.ToString());
        }
    }

    /// <summary>A stable id of this device for this app (on the desktop a hash of the machine id, never the id itself).</summary>
    public static string? GetIDFA() => NativeUtilsForAndroid.GetIDFA();

    /// <summary>The same id as <see cref="GetIDFA"/>.</summary>
    public static string? GetUUID() => NativeUtilsForAndroid.GetIDFA();

    /// <summary>Free bytes of the storage that holds the app's data.</summary>
    public static long GetFreeDiskSpace() => NativeUtilsForAndroid.GetFreeDiskSpace();
}
