using System.Globalization;
using Platform.Engine;

namespace Platform.Android;

/// <summary>
/// The desktop stand-in for the app's Android layer: the host calls it by Java class and method
/// name, as it would on a phone, and gets the desktop's real answer where there is one. Calls that
/// only make sense on a phone (installers, settings screens) are logged and do nothing.
/// </summary>
public static class AndroidLayer
{
    /// <summary>Device API level: 0 off Android.</summary>
    public const int ApiLevel = 0;

    /// <summary>A static method of a Java class; answers the method's result, or default when it has none.</summary>
    public static T? CallStatic<T>(string className, string method, params object?[] args)
    {
        object? result = Answer(className, method, args);
        return result is T t ? t : default;
    }

    public static void CallStatic(string className, string method, params object?[] args) => Answer(className, method, args);

    static object? Answer(string className, string method, object?[] args)
    {
        switch (method)
        {
            case "getAPILevel":
                return ApiLevel;
            case "TryFix":
                return false;
            case "GetFreeDiskSpace":
                return FreeBytes(Folders.PersistentData);
            case "getSystemLanguage":
                return SystemLanguage(CultureInfo.CurrentUICulture);
            case "checkCallingOrSelfPermission":
                // Android's PERMISSION_GRANTED: a desktop app holds every permission it asks about.
                return 0;
            case "installApk":
                // Nothing downloaded is ever run on the desktop.
                EngineLog.Warning($"Android call {className}.{method} is not available on the desktop; the package was not installed.");
                return null;
            default:
                EngineLog.Info($"Android call {className}.{method} has no desktop counterpart; ignored.");
                return null;
        }
    }

    /// <summary>Free bytes of the drive that holds the folder (0 when it cannot be read).</summary>
    public static long FreeBytes(string folder)
    {
        try
        {
            // The drive is found from the nearest folder that exists.
            var dir = new DirectoryInfo(Path.GetFullPath(folder));
            while (!dir.Exists && dir.Parent is not null)
            {
                dir = dir.Parent;
            }
            return new DriveInfo(dir.FullName).AvailableFreeSpace;
        }
        catch (Exception e) when (e is IOException or ArgumentException or UnauthorizedAccessException)
        {
            EngineLog.Warning("Free disk space could not be read: " + e.Message);
            return 0;
        }
    }

    /// <summary>
    /// The language code the phone's layer would report for a locale: ISO 639-1 codes, with the
    /// codes Android keeps for Filipino ("fil", also for Tagalog) and Indonesian ("in"); "" when unknown.
    /// </summary>
    public static string SystemLanguage(CultureInfo culture)
    {
        if (culture.Equals(CultureInfo.InvariantCulture))
        {
            return string.Empty;
        }
        var code = culture.TwoLetterISOLanguageName;
        return code switch
        {
            "tl" or "fil" => "fil",
            "id" => "in",
            "iv" => string.Empty,
            _ => code,
        };
    }
}
