using System.Globalization;
using Host.UI;
using Platform.Engine;

namespace Host.App;

/// <summary>
/// Built-in texts of the start-up screens and dialogs: fixed English ones, and ones looked up in the
/// player's language in the host text tables ("" for a key the table lacks). A localised getter
/// raises the reading error of a table that exists but cannot be read; the fixed ones never fail.
/// </summary>
public static class Localizable
{
    public static string GoDownLoad => Localized(nameof(GoDownLoad));

    public static string ExitGame => Localized(nameof(ExitGame));

    public static string Update => Localized(nameof(Update));

    public static string Retry => Localized(nameof(Retry));

    public static string AppOutDate => Localized(nameof(AppOutDate));

    public static string NewVersionApp => Localized(nameof(NewVersionApp));

    public static string Skip => Localized(nameof(Skip));

    public static string InitError => Localized(nameof(InitError));

    public static string NetWorkError => Localized(nameof(NetWorkError));

    public static string UpgradeError => Localized(nameof(UpgradeError));

    public static string ZipError => Localized(nameof(ZipError));

    public static string DownLoadTips => Localized(nameof(DownLoadTips));

    public static string UseFlow => Localized(nameof(UseFlow));

    public static string Tips => Localized(nameof(Tips));

    public static string PCConnectAdministrator => Localized(nameof(PCConnectAdministrator));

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

    /// <summary>The "UpgradeTips" text with the download size in place of {0}.</summary>
    public static string GetHotUpgradeTips(string size)
    {
        string format = Localized("UpgradeTips");
        try
        {
            return string.Format(CultureInfo.InvariantCulture, format, size);
        }
        catch (FormatException)
        {
            // The format comes from a translation; a stray brace must not end the update routine.
            EngineLog.Warning("[Localizable] the UpgradeTips text is not a valid format: " + format);
            return format + " " + size;
        }
    }

    /// <summary>The start-up step text: "{checking} ({step}/11)".</summary>
    public static string GetVersionCheckStr(int step) =>
        string.Format(CultureInfo.InvariantCulture, "{0} ({1}/11)", GetGameStateStr(GameStateType.AppStartup), step);

    /// <summary>The content download step text: "{updating} ({step}/1)".</summary>
    public static string GetUpdateCheckStr(int step) =>
        string.Format(CultureInfo.InvariantCulture, "{0} ({1}/1)", GetGameStateStr(GameStateType.AppUpdate), step);

    static string Localized(string key) =>
        MultiLanguageUtil.GetCSLocalizableText(MultiLanguageUtil.GetPlayerLanguageShort(), key, true);
}
