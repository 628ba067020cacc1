using Platform.Android;
using Platform.Scripting;

namespace Host.Bridges;

/// <summary>
/// The scripts' facade of the SDK call layer: every request goes to the one implementation, the
/// Android one, made on first use on every platform. Results come back later through the native
/// funnel, except the immediate answers of InitSDK, GetSystemLanguage and IsInstalled.
/// </summary>
[ScriptVisible]
public sealed class SDKUtils
{
    static SDKBase? s_sdk;

    static SDKBase? sdk => s_sdk ??= new SDKForAndroid();

    public static int InitSDK(string jsonData) => sdk?.InitSDK(jsonData) ?? -1;

    public static void Login(string jsonData) => sdk?.Login(jsonData);

    public static void Logout(string jsonData) => sdk?.Logout(jsonData);

    public static void SetDebugLevel(int _level) => sdk?.SetDebugLevel(_level);

    public static void Pay(string jsonData) => sdk?.Pay(jsonData);

    public static void SubmitExtendData(string jsonData) => sdk?.SubmitExtendData(jsonData);

    public static void CreateFloatButton(string jsonData) => sdk?.CreateFloatButton(jsonData);

    public static void DestoryFloatButton(string jsonData) => sdk?.DestoryFloatButton(jsonData);

    /// <summary>Leaves the game through the Android layer; nothing where the app does not run on Android.</summary>
    public static void ExitGame(string jsonData)
    {
        if (AndroidLayer.IsPresent && sdk is SDKForAndroid android)
        {
            android.ExitGame(jsonData);
        }
    }

    public static void ShareBySystem(string jsonData) => sdk?.ShareBySystem(jsonData);

    public static void ShareToApp(string jsonData) => sdk?.ShareToApp(jsonData);

    public static void CustomShare(string text) => sdk?.CustomShare(text);

    public static void Contact(string jsonData) => sdk?.Contact(jsonData);

    public static void GotoScorePage(string appId) => sdk?.GotoScorePage(appId);

    public static void GetProductDetail(string productNos) => sdk?.GetProductDetail(productNos);

    /// <summary>The system language code ("en", "fil", "in", ...), "" when unknown or without an implementation.</summary>
    public static string GetSystemLanguage() => sdk?.GetSystemLanguage() ?? string.Empty;

    public static bool IsInstalled(string packageName) => sdk?.IsInstalled(packageName) ?? true;

    /// <summary>Drops the implementation, so the next use makes a new one and fetches the SDK object anew (tests).</summary>
    internal static void ResetForTests() => s_sdk = null;

    /// <summary>The implementation in use, made if needed (tests).</summary>
    internal static SDKBase? Implementation => sdk;
}
