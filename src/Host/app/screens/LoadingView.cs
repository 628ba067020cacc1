using System.Globalization;
using Host.UI;
using Platform.Engine;
using Platform.Widgets;
using Tessera;

namespace Host.App;

/// <summary>
/// The component of the loading view "UI/Reservation/View/Loading": the step text (or the download
/// size and speed), the progress bar, the percent text and the version line. It follows the
/// progress reports raised through <see cref="VidorIrazud.updateProgress"/> while it is enabled.
/// Not visible to the scripts; main thread only.
/// </summary>
public sealed class LoadingView : Behaviour
{
    // Full-width parentheses around the speed, as the size line has always read.
    const char SpeedOpen = '\uFF08';
    const char SpeedClose = '\uFF09';

    /// <summary>"ContentPanel/Label": the step text, or the size text during downloads.</summary>
    [TemplateField]
    public Label? progressTips;

    /// <summary>"ContentPanel/Progress": the bar, shown for reports with a progress.</summary>
    [TemplateField]
    public ProgressBar? progressBar;

    /// <summary>"ContentPanel/Version": the version line.</summary>
    [TemplateField]
    public Label? versionLabel;

    /// <summary>Set in the template; a view without it shows no percent.</summary>
    [TemplateField]
    public Label? percentLabel;

    int _shownPercent = int.MinValue;
    bool _found;

    /// <summary>Finds the parts and writes the version line (once: a revision stored later shows at the next start).</summary>
    public void InitWidget()
    {
        _found = true;
        progressTips = UITools.GetUIComponent<Label>("ContentPanel/Label", Node);
        progressBar = UITools.GetUIComponent<ProgressBar>("ContentPanel/Progress", Node);
        versionLabel = UITools.GetUIComponent<Label>("ContentPanel/Version", Node);
        var record = AppData.ChannelData;
        if (record is not null && versionLabel is not null)
        {
            versionLabel.text = VersionLine(record, AppConst.DebugMode, PersistentDataMgr.GetInt(PokerConst.SvnVersionKey, record.Svn));
        }
    }

    /// <summary>
    /// The version line: "V{version}_DEV_{edition}" in a debug build, else
    /// "V{version}_{branch}_{revision}_{edition}"; the edition is "Standard" for a non-zero module
    /// switch and "Pro" for zero.
    /// </summary>
    public static string VersionLine(Solvane.ChannelData record, bool debug, int revision)
    {
        ArgumentNullException.ThrowIfNull(record);
        string edition = record.ModuleCtl != 0 ? "Standard" : "Pro";
        return debug
            ? string.Format(CultureInfo.InvariantCulture, "V{0}_DEV_{1}", record.Version, edition)
            : string.Format(CultureInfo.InvariantCulture, "V{0}_{1}_{2}_{3}", record.Version, record.Branch, revision, edition);
    }

    /// <summary>
    /// Shows one progress report: the step text, the bar at progress (hidden when progress is
    /// below 0, the percent text then kept), and for downloads the size with the speed in
    /// full-width parentheses instead of the step text.
    /// </summary>
    public void UpdateInfoAndProgress(string info, float progress, bool isDownload, string sizeStr, string speedStr)
    {
        if (!_found)
        {
            InitWidget();
        }
        if (progressTips is not null)
        {
            progressTips.text = info ?? string.Empty;
        }
        if (progress >= 0f)
        {
            if (progressBar is not null)
            {
                progressBar.Node.SetActive(true);
                progressBar.value = progress;
            }
            int percent = (int)(progress * 100f);
            if (percentLabel is not null && percent != _shownPercent)
            {
                _shownPercent = percent;
                percentLabel.text = string.Format(CultureInfo.InvariantCulture, "{0}%...", percent);
            }
        }
        else
        {
            progressBar?.Node.SetActive(false);
        }
        if (isDownload && progressTips is not null)
        {
            progressTips.text = string.IsNullOrEmpty(speedStr) ? sizeStr ?? string.Empty : sizeStr + SpeedOpen + speedStr + SpeedClose;
        }
    }

    /// <summary>Creation: the parts are found and the version line written.</summary>
    protected override void Awake()
    {
        if (!_found)
        {
            InitWidget();
        }
    }

    /// <summary>Enabled: progress reports reach the view.</summary>
    protected override void OnEnable() => VidorIrazud.updateProgress += UpdateInfoAndProgress;

    /// <summary>Disabled (or destroyed): reports no longer reach it.</summary>
    protected override void OnDisable() => VidorIrazud.updateProgress -= UpdateInfoAndProgress;
}
