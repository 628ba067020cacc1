using Platform.Android;
using Platform.Scripting;

namespace Host.Bridges;

[ScriptVisible]
public static class SDKUtils
{
    /// <summary>The system language code ("en", "fil", "in", ...), "" when unknown.</summary>
    public static string GetSystemLanguage() =>
        AndroidLayer.CallStatic<string>("com.lumetra.util.Util", "getSystemLanguage") ?? string.Empty;
}
