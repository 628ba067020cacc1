using Host.App;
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

    /// <summary>Free bytes of the storage that holds the app's data.</summary>
    public static long GetFreeDiskSpace() => AndroidLayer.CallStatic<long>(JavaClass, "GetFreeDiskSpace");
}
