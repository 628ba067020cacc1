using System.Globalization;
using Host.Bridges;
using Host.Content;
using Platform.Engine;
using Platform.Scripting;

namespace Host.App;

/// <summary>
/// The records describing what runs: the build record shipped in the package, loaded on first read,
/// and the hot-update record last read from the configuration server. Main thread only.
/// </summary>
[ScriptVisible]
public static class AppData
{
    /// <summary>The built-in resource holding the build record as JSON.</summary>
    [ScriptHidden]
    public const string ChannelDataPath = "Data/ChannelData";

    static Solvane.ChannelData? s_channelData;
    static bool s_aborted;

    /// <summary>
    /// The build record. A missing resource answers none and the next read tries again; a broken one
    /// answers none after the fatal dialog (shown once however often it is read), the crash report
    /// and the error line. Writing replaces the held record.
    /// </summary>
    public static Solvane.ChannelData? ChannelData
    {
        get
        {
            if (s_channelData is not null)
            {
                return s_channelData;
            }
            try
            {
                var asset = Resources.Load<TextAsset>(ChannelDataPath);
                if (asset is null)
                {
                    Logger.Warning("The build record " + ChannelDataPath + " is missing.");
                    return null;
                }
                s_channelData = Solvane.ChannelData.FromJson(asset.Text);
                return s_channelData;
            }
            catch (Exception e)
            {
                OnLoadFailed(e);
                return null;
            }
        }
        set => s_channelData = value;
    }

    /// <summary>
    /// The current hot-update record: none until a reply has been read and while a new request is
    /// under way, a fresh empty record after the check was skipped.
    /// </summary>
    public static HotUpdateData? HotUpdateData { get; set; }

    static void OnLoadFailed(Exception e)
    {
        // Every reader of a broken record would queue one more fatal dialog; one is enough.
        if (!s_aborted)
        {
            s_aborted = true;
            VidorIrazud.AbortErrorHandler("Failed initialization! Code:" + "1");
        }
        BuglyToolkit.ReportException(
            "InitFaild",
            "AppData:" + DateTime.Now.ToString(CultureInfo.InvariantCulture) + e.Message,
            e.StackTrace ?? string.Empty);
        Logger.Error(e.ToString());
    }

    /// <summary>Drops the held records and the one-dialog latch (tests).</summary>
    internal static void ResetForTests()
    {
        s_channelData = null;
        HotUpdateData = null;
        s_aborted = false;
    }
}
