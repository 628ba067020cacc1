using System.Globalization;
using Host.Bridges;
using Platform.Engine;
using Platform.Scripting;

namespace Host.App;

/// <summary>
/// The records describing what runs: the build record shipped in the package, loaded on first read.
/// Main thread only.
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

    /// <summary>Drops the held record and the one-dialog latch (tests).</summary>
    internal static void ResetForTests()
    {
        s_channelData = null;
        s_aborted = false;
    }
}
