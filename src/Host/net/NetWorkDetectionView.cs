using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Encodings.Web;
using System.Text.Json;
using Host.App;
using Host.Bridges;
using Host.UI;
using Norvale.Net;
using Platform.Engine;
using Platform.Widgets;

namespace Host.Net;

/// <summary>
/// The component of the network-check view "UI/Reservation/View/UINetWorkDetection": it checks,
/// step by step, the device's network, the hot-update server and a public host, shows the report
/// with coloured results, and offers the buttons that fit what it found. Retry, Close and Skip
/// send the result (a flat JSON object of texts) on the HTTP client's
/// <see cref="ZentiroHttpClient.ReceiveNetDetectionHandler"/> and remove the view; the settings
/// button leaves it open. Not visible to the scripts; main thread only.
/// </summary>
/// <remarks>
/// The checks run as this component's own routine, so closing the view while a ping is still
/// out stops them with it, and nothing writes to a label that is gone.
/// </remarks>
public sealed class NetWorkDetectionView : Behaviour
{
    const string Grey = "[53565D]";
    const string Red = "[F81A00]";
    const string Green = "[00FF11]";
    const string EndColour = "[-]";
    const string Dots = "...";
    const double FirstWait = 0.1;

    static readonly JsonWriterOptions s_json = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    Label? _tipsContent;
    Button? _retryBtn;
    Button? _toSettingBtn;
    Button? _closeBtn;
    Button? _skipBtn;
    Grid? _btnsGrid;

    [NonCopied]
    readonly OrderedDictionary<string, string> _resDic = new(StringComparer.Ordinal);

    bool _isConnectedNetwork;
    bool _isConnectedServer;
    bool _isConnectedGoogle;
    readonly string _sucStr = Green + Localizable.Suc + EndColour;
    readonly string _faildStr = Red + Localizable.Faild + EndColour;
    bool _canSkip;

    [NonCopied]
    string _report = string.Empty;

    [NonCopied]
    bool _answered;

    bool _found;

    /// <summary>Whether the skip button may be shown (set by whoever opens the view).</summary>
    public bool canSkip
    {
        get => _canSkip;
        set => _canSkip = value;
    }

    /// <summary>The result so far, keys in the order the steps ran.</summary>
    public IReadOnlyDictionary<string, string> Result => _resDic;

    /// <summary>Finds the report label, the four buttons and their grid, binds the clicks, and hides all but Close.</summary>
    public void Init()
    {
        _found = true;
        _tipsContent = UITools.GetUIComponent<Label>("ContentLabel", Node);
        _retryBtn = UITools.GetUIComponent<Button>("Btns/Confirm", Node);
        _toSettingBtn = UITools.GetUIComponent<Button>("Btns/Cancel", Node);
        _closeBtn = UITools.GetUIComponent<Button>("CloseBtn", Node);
        _skipBtn = UITools.GetUIComponent<Button>("Btns/Skip", Node);
        _btnsGrid = UITools.GetUIComponent<Grid>("Btns", Node);
        _retryBtn?.onClick.Add(OnBtnRetry);
        _toSettingBtn?.onClick.Add(OnBtnToSetting);
        _closeBtn?.onClick.Add(OnBtnClose);
        _skipBtn?.onClick.Add(OnBtnSkip);
        _retryBtn?.Node.SetActive(false);
        _toSettingBtn?.Node.SetActive(false);
        _skipBtn?.Node.SetActive(false);
    }

    /// <summary>The check sequence; it ends with the buttons that fit what it found on screen.</summary>
    public IEnumerator RunChecks()
    {
        RefreshContent(Grey + Localizable.WaitingTips + EndColour);
        yield return new WaitForSeconds(FirstWait);

        _isConnectedNetwork = NetWorkUtils.IsConnectedNetwork();
        _resDic["network"] = _isConnectedNetwork ? "0" : "-1";
        _report = Grey + Localizable.NetworkReachable + Dots + Outcome(_isConnectedNetwork) + "\n";
        if (!_isConnectedNetwork)
        {
            RefreshBtns(false, true, false);
            _report += "\n" + Red + Localizable.NoNetWorkTips + EndColour;
            RefreshContent(_report);
            yield break;
        }
        RefreshContent(_report);

        yield return NetWorkUtils.PingCheck(NetWorkUtils.HostPart(PokerConst.HotUpdateURLHost), OnServerPinged);
        if (_isConnectedServer)
        {
            RefreshBtns(true, false, false);
            yield break;
        }

        yield return NetWorkUtils.PingCheck(NetWorkUtils.PublicHost, OnPublicHostPinged);
        if (_isConnectedGoogle)
        {
            // Online, but not to the app's server: worth hearing about.
            RefreshBtns(true, false, true);
            CommonUtils.ReportException("NetworkException", ResultJson(), "NetWorkChekView");
            FBToolKit.Instance.FacebookLogAppEvent("qz_con_server_error", 0, string.Empty);
            yield break;
        }
        _report += "\n" + Red + Localizable.NoNetWorkPermissionTips + EndColour;
        RefreshContent(_report);
        RefreshBtns(false, true, false);
    }

    /// <summary>Shows retry and settings as given, skip only when it is also allowed, and lays the row out again at once.</summary>
    public void RefreshBtns(bool retryBtn, bool settingBtn, bool skipBtn)
    {
        _retryBtn?.Node.SetActive(retryBtn);
        _toSettingBtn?.Node.SetActive(settingBtn);
        _skipBtn?.Node.SetActive(skipBtn && _canSkip);
        if (_btnsGrid is null)
        {
            return;
        }
        _btnsGrid.Reposition();
        // The grid starts its row at its own origin; the row is centred on the view instead.
        int shown = _btnsGrid.GetChildList().Count;
        var at = _btnsGrid.Node.LocalPosition;
        _btnsGrid.Node.LocalPosition = new Vector3(-(shown - 1) * _btnsGrid.cellWidth * 0.5f, at.Y, at.Z);
    }

    public void RefreshContent(string content)
    {
        if (_tipsContent is not null)
        {
            _tipsContent.text = content;
        }
    }

    /// <summary>Raises the result, as JSON, when anyone listens.</summary>
    public void TriggerCallBack()
    {
        var handler = ZentiroHttpClient.getInstance().ReceiveNetDetectionHandler;
        if (handler is not null)
        {
            handler(ResultJson());
        }
    }

    public void OnBtnRetry() => Answer("retry");

    public void OnBtnClose() => Answer("close");

    public void OnBtnSkip() => Answer("skip");

    /// <summary>
    /// Without a network, the device settings; with one but neither host answering, the app's page
    /// in the settings (where its permissions are); otherwise nothing. The view stays open.
    /// </summary>
    public void OnBtnToSetting()
    {
        if (!_isConnectedNetwork)
        {
            NativeUtils.OpenSysSetting();
        }
        else if (!_isConnectedServer && !_isConnectedGoogle)
        {
            NativeUtilsForAndroid.OpenAppDetailsSetting();
        }
    }

    /// <summary>The result map as a flat JSON object of texts, keys in insertion order.</summary>
    public string ResultJson()
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, s_json))
        {
            writer.WriteStartObject();
            foreach (var (key, value) in _resDic)
            {
                writer.WriteString(key, value);
            }
            writer.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    /// <summary>Creation: the parts are found as soon as the view exists.</summary>
    protected override void Awake()
    {
        if (!_found)
        {
            Init();
        }
    }

    /// <summary>First activation: the checks start (the opener has set <see cref="canSkip"/> by then).</summary>
    protected override void Start() => StartRoutine(RunChecks());

    /// <summary>Destruction: the buttons, which go with the view, no longer call into it.</summary>
    protected override void OnDestroy()
    {
        if (_retryBtn is { IsAlive: true })
        {
            _retryBtn.onClick.Remove(OnBtnRetry);
        }
        if (_toSettingBtn is { IsAlive: true })
        {
            _toSettingBtn.onClick.Remove(OnBtnToSetting);
        }
        if (_closeBtn is { IsAlive: true })
        {
            _closeBtn.onClick.Remove(OnBtnClose);
        }
        if (_skipBtn is { IsAlive: true })
        {
            _skipBtn.onClick.Remove(OnBtnSkip);
        }
    }

    string Outcome(bool ok) => ok ? _sucStr : _faildStr;

    // A round trip of 0 ms is an answer too (a server on this machine or the local network).
    void OnServerPinged(int time, string error)
    {
        _isConnectedServer = time >= 0;
        _report += Localizable.ServerReachable + Dots + Outcome(_isConnectedServer) + "\n";
        RefreshContent(_report);
        _resDic["server"] = _isConnectedServer ? time.ToString(CultureInfo.InvariantCulture) : error ?? string.Empty;
    }

    void OnPublicHostPinged(int time, string error)
    {
        _isConnectedGoogle = time >= 0;
        _report += Localizable.GoogleReachable + Dots + Outcome(_isConnectedGoogle) + "\n";
        RefreshContent(_report);
        _resDic["google"] = _isConnectedGoogle ? time.ToString(CultureInfo.InvariantCulture) : error ?? string.Empty;
    }

    void Answer(string button)
    {
        if (_answered)
        {
            return;
        }
        _answered = true;
        _resDic["btn"] = button;
        try
        {
            TriggerCallBack();
        }
        finally
        {
            // Hidden at once (it must neither draw nor take the pointer again), destroyed at the
            // end of the frame; hiding also stops the checks.
            if (IsAlive)
            {
                Node.SetActive(false);
                Destroy(Node);
            }
        }
    }
}
