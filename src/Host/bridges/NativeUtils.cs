using Platform.Android;
using Platform.Engine;
using Platform.Scripting;

namespace Host.Bridges;

/// <summary>Device utilities the scripts and the host call.</summary>
[ScriptVisible]
public static class NativeUtils
{
    const string JavaClass = "com.kestrane.nativetoolkit.NativeToolKitCtr";

    /// <summary>Opens the device's settings screen; an error is logged and swallowed.</summary>
    public static void OpenSysSetting()
    {
        try
        {
            AndroidLayer.CallStatic(JavaClass, "openSystemUI", "{\"settings\":\"android.settings.SETTINGS\"}");
        }
        catch (Exception e)
        {
            EngineLog.Error("OpenSysSetting: " + e.Message);
        }
    }

    /// <summary>Free bytes of the storage that holds the app's data.</summary>
    public static long GetFreeDiskSpace() => AndroidLayer.CallStatic<long>(JavaClass, "GetFreeDiskSpace");
}
