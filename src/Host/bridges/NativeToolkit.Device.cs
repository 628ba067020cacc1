using Host.App;
using Host.Content;
using Platform.Android;
using Platform.Engine;
using Platform.Rendering;
using Platform.Services;

namespace Host.Bridges;

// The members that do not go through the Android layer: they run the same on every platform.
public sealed partial class NativeToolkit
{
    /// <summary>The answer of a pick the user backed out of.</summary>
    public const string Cancelled = "Cancelled";

    /// <summary>The largest image file read for a pick (64 MiB): far above a photo, a bound on what a file can make the app hold.</summary>
    const int MaxImageFileBytes = 64 << 20;

    /// <summary>Starts the location service (10 m accuracy, 1 m update distance) unless it runs; false when the user has location off.</summary>
    public static bool StartLocation()
    {
        if (!LocationService.isEnabledByUser)
        {
            EngineLog.Info("Location service disabled");
            return false;
        }
        if (LocationService.status != LocationServiceStatus.Running)
        {
            EngineLog.Info("Start location service");
            LocationService.Start(10f, 1f);
        }
        return true;
    }

    public static float GetLongitude() => LocationService.isEnabledByUser ? (float)LocationService.lastData.Longitude : 0f;

    public static float GetLatitude() => LocationService.isEnabledByUser ? (float)LocationService.lastData.Latitude : 0f;

    public static void StopLocation() => LocationService.Stop();

    /// <summary>Opens a web page, mail draft or text-message draft with the system's handler (http, https, mailto and sms only).</summary>
    public static void OpenURL(string url) => DesktopUrl.OpenAddressOrDraft(url);

    /// <summary>As <see cref="OpenURL"/>; the margins are for a phone's web view and are not used.</summary>
    public void LoadUrl(string url, int top, int left, int bottom, int right) => DesktopUrl.OpenAddressOrDraft(url);

    /// <summary>The crash reporter's user id and default record; username and userType are not used.</summary>
    public static void GameInfoInit(string userid, string username, string channel, string userType, string version)
    {
        CrashReportClient.SetUserId(userid);
        CrashReportClient.ConfigDefault(channel, version, userid, 0);
    }

    /// <summary>The screen's safe area as x, y, width and height in pixels: the whole screen on a desktop.</summary>
    public static float[] GetSafeArea() => [0f, 0f, Screen.Width, Screen.Height];

    /// <summary>
    /// The image at path as a texture of its own size, or none for "Cancelled" and for a file that is
    /// not a PNG or JPEG image (told by its content). The path must name a file of the data folder;
    /// another, or one that cannot be read, fails with an error.
    /// </summary>
    public static Texture? LoadImageFromFile(string path)
    {
        if (path == Cancelled)
        {
            return null;
        }
        var full = FolderConfinement.ResolveDataFile(path, nameof(path));
        if (File.Exists(full) && !FolderConfinement.IsRegularFile(full))
        {
            throw new IOException($"'{path}' is not a regular file.");
        }
        byte[] bytes;
        using (var file = new FileStream(full, FileMode.Open, FileAccess.Read, FileShare.Read))
        {
            if (file.Length > MaxImageFileBytes)
            {
                throw new IOException($"'{path}' is larger than {MaxImageFileBytes} bytes.");
            }
            bytes = new byte[file.Length];
            file.ReadExactly(bytes);
        }
        return WWWFileUtil.DecodeImage(bytes, Path.GetFileNameWithoutExtension(full));
    }

    /// <summary>An iOS contact answer, handed straight to the receiver as "IosContactReply" (the key's spelling is the scripts').</summary>
    public static void OnIOSContact(string JsonStr) => SDKMgr.Instance.AndroidNotifyHandle(FunnelJson.Write(
    [
        new(NativeEventConst.EVENT_ID_KEY, NativeEventConst.IOS_CONTACT),
        new("josnData", JsonStr),
    ]));
}
