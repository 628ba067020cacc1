using Platform.Android;

namespace Host.Bridges;

/// <summary>
/// One static call of the Android layer per member, each through a class handle opened for it and
/// released before anything reaches the caller, a failure included (which reaches the caller).
/// Made on every platform: the desktop layer answers with its own equivalents. Not visible to the scripts.
/// </summary>
public static class NativeUtilsForAndroid
{
    const string JavaClass = JavaClassNames.NativeToolKitCtr;
    const string ClipboardClass = JavaClassNames.ClipboardTools;

    public static void InitBattery() => AndroidLayer.CallStatic(JavaClass, "initBattery");

    /// <summary>The battery's charge in percent (100 on a machine that runs on mains).</summary>
    public static int GetBattleVal() => AndroidLayer.CallStatic<int>(JavaClass, "getBattery");

    public static void InitWifi() => AndroidLayer.CallStatic(JavaClass, "initWifi");

    /// <summary>Asks for the Wi-Fi state; its answer is not read.</summary>
    public static void GetWifiVal() => AndroidLayer.CallStatic<int>(JavaClass, "getWifiState");

    public static string? GetContact() => AndroidLayer.CallStatic<string>(JavaClass, "getContact");

    public static void OpenPhoneMessage(string json) => AndroidLayer.CallStatic(JavaClass, "openPhoneMessage", json);

    public static void CopyTextToClipboard(string input) => AndroidLayer.CallStatic(ClipboardClass, "copyTextToClipboard", input);

    public static string? GetTextFromClipboard() => AndroidLayer.CallStatic<string>(ClipboardClass, "getTextFromClipboard");

    public static bool IsNotifyEnabled() => AndroidLayer.CallStatic<bool>(JavaClass, "isNotifyEnabled");

    public static void Jump2Notification() => AndroidLayer.CallStatic(JavaClass, "jump2Notification");

    public static void GetLocation() => AndroidLayer.CallStatic(JavaClass, "GetLocation");

    public static void GetSysLocation() => AndroidLayer.CallStatic(JavaClass, "getSysLocation");

    public static bool IsGpsEnable() => AndroidLayer.CallStatic<bool>(JavaClass, "isGpsEnable");

    public static void OpenGPS() => AndroidLayer.CallStatic(JavaClass, "openGPS");

    public static void OpenSysSetting(string json) => AndroidLayer.CallStatic(JavaClass, "openSystemUI", json);

    /// <summary>Opens this app's page in the device settings; errors reach the caller.</summary>
    public static void OpenAppDetailsSetting() => AndroidLayer.CallStatic(JavaClass, "openAppDetailsSetting");

    /// <summary>The device id behind both the advertising id and the device UUID.</summary>
    public static string? GetIDFA() => AndroidLayer.CallStatic<string>(JavaClass, "getAndroidID");

    public static long GetFreeDiskSpace() => AndroidLayer.CallStatic<long>(JavaClass, "GetFreeDiskSpace");
}
