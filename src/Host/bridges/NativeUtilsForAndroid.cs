using Platform.Android;
using Platform.Scripting;

namespace Host.Bridges;

[ScriptVisible]
public static class NativeUtilsForAndroid
{
    /// <summary>Opens this app's page in the device settings; errors reach the caller.</summary>
    public static void OpenAppDetailsSetting() =>
        AndroidLayer.CallStatic("com.kestrane.nativetoolkit.NativeToolKitCtr", "openAppDetailsSetting");
}
