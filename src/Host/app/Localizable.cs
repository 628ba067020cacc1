using Platform.Scripting;

namespace Host.App;

/// <summary>
/// Built-in texts of the start-up screens and dialogs. The fixed ones are here; the ones looked up in
/// the player's language answer "" until the language tables are loaded (as for a key a table lacks).
/// </summary>
[ScriptVisible]
public static class Localizable
{
    public static string Confirm => "Confirm";

    public static string Cancel => "Cancel";

    public static string VFileNotFound => "Version file not found";

    public static string InitFaild => "Failed initialization! Code:";

    public static string SpaceNoEnough => "Device space insufficient!";

    public static string DecompressFileError => "File Error!";

    public static string NetworkDetection => "Network Detection";

    public static string NetworkReachable => "Network reachable";

    public static string ServerReachable => "Server reachable";

    public static string GoogleReachable => "Google reachable";

    public static string Suc => "suc";

    public static string Faild => "faild";

    public static string NoNetWorkTips => "Tips:Make sure the network is valid before trying again.";

    public static string NoNetWorkPermissionTips => "Tips:Make sure that Network Permissions is turned on or Switch Network Retry.";

    public static string WaitingTips => "waiting...";

    /// <summary>The text of "CheckingVersion", "Updating" or "Loading" for the three states; "" for any other value.</summary>
    public static string GetGameStateStr(GameStateType type) => type switch
    {
        GameStateType.AppStartup => Localized("CheckingVersion"),
        GameStateType.AppUpdate => Localized("Updating"),
        GameStateType.AppRun => Localized("Loading"),
        _ => string.Empty,
    };

    // No language table is loaded in this build yet, so every key reads as missing.
    static string Localized(string key) => string.Empty;
}
