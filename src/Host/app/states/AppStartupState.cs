using System.Collections;
using System.Globalization;
using System.Text.Json;
using Host.Bridges;
using Host.Content;
using Host.UI;
using Norvale;
using Parcelio;
using Platform.Engine;
using Tessera;

namespace Host.App;

/// <summary>
/// The start-up state (id 0), entered on the app's first frame. It checks the packaged folder, puts
/// up the loading view and tells a newly installed package from the one that ran before by its
/// build stamp ("AppVersion.txt"). After a new package it copies the language files out of the
/// package, wipes the stored preferences and the downloaded bundles, and stores the new stamp and
/// the package's content revision. Then it starts the content framework and hands over to the
/// update state; a debug build takes a shorter road straight to the run state. Main thread only;
/// the waiting steps run as one guarded routine on the shared runner, a frame at a time.
/// </summary>
public sealed class AppStartupState : ZentiroFSMState
{
    /// <summary>The package's build stamp file, in the packaged content folder.</summary>
    public const string AppVersionFileName = "AppVersion.txt";

    /// <summary>The stamp before the file is read, and while the file names none.</summary>
    public const int NoTimeStamp = -10000;

    /// <summary>What the stored stamp reads as on a fresh device, and while a reset is under way.</summary>
    public const int ResettingTimeStamp = -1;

    const string StampMember = "timestamp";
    const string LanguageFolderName = "CSLanguage";
    const string LocalizableFileFormat = "CSLocalizable_{0}.txt";

    /// <summary>The build stamp of the installed package, once <see cref="GetAppTimeStamp"/> has read it.</summary>
    public int appTimeStamp = NoTimeStamp;

    public AppStartupState() : base((uint)GameStateType.AppStartup, "AppStartup")
    {
    }

    /// <summary>Entry, called by the state machine on the first frame.</summary>
    public override void OnEnter(ZentiroFSMState? pre)
    {
        try
        {
            // The package must be the publisher's, whole and unchanged, before any of it is read:
            // a refused package ends the start in the failure dialog.
            if (!PackageCheck.TryVerify(Folders.Content, out var refused))
            {
                Fail(refused, string.Empty);
                return;
            }
            OpenLoadingView();
            var steps = !AppConst.DebugMode || LocalHotfix.isLocalHotfix ? StartCheck() : StartTest();
            RoutineManager.AddRoutine(GuardedRoutine.Run(steps, OnStepFailed));
        }
        catch (Exception e)
        {
            Fail(e.Message, e.StackTrace ?? string.Empty);
        }
    }

    public override void Update(float deltaTime, float unscaleTime)
    {
    }

    /// <summary>The loading view stays up for the next states.</summary>
    public override void OnLeave(ZentiroFSMState? next)
    {
    }

    /// <summary>
    /// The release road: the stamp; after a new package (or without language files) the copy
    /// and the reset; then the content framework and the update state.
    /// </summary>
    public IEnumerator StartCheck()
    {
        yield return GetAppTimeStamp();
        if (PersistentDataMgr.GetInt(PokerConst.DeviceTimeStampKey, ResettingTimeStamp) != appTimeStamp || !IsLanguageFolderComplete())
        {
            FBToolKit.Instance.FacebookLogAppEvent("qz_unzip_start", 0, string.Empty);
            yield return CopyLanguageFile();
            yield return RecoverAppFile();
            FBToolKit.Instance.FacebookLogAppEvent("qz_unzip_end", 0, string.Empty);
        }
        yield return VersionManager.Instance.Init();
        VidorIrazud.Instance?.ChangeState((uint)GameStateType.AppUpdate);
    }

    /// <summary>
    /// The debug road: the content framework first, the language files when the stamp changed,
    /// nothing wiped, and the run state without the update state.
    /// </summary>
    public IEnumerator StartTest()
    {
        yield return VersionManager.Instance.Init();
        yield return GetAppTimeStamp();
        if (PersistentDataMgr.GetInt(PokerConst.DeviceTimeStampKey, ResettingTimeStamp) != appTimeStamp || !IsLanguageFolderComplete())
        {
            yield return CopyLanguageFile();
            VidorIrazud.UpdateProgress(Localizable.GetGameStateStr(GameStateType.AppStartup), -1);
            PersistentDataMgr.SetInt(PokerConst.DeviceTimeStampKey, appTimeStamp);
        }
        VidorIrazud.Instance?.ChangeState((uint)GameStateType.AppRun);
    }

    /// <summary>
    /// Reads the package's stamp into <see cref="appTimeStamp"/>, then waits a frame. A file that
    /// cannot be read is reported and counts as the package that ran before (the stored stamp):
    /// a stamp that changed at every start would wipe the player's preferences and downloads at
    /// every start.
    /// </summary>
    public IEnumerator GetAppTimeStamp()
    {
        string path = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", Folders.Content, AppVersionFileName);
        try
        {
            string content = File.Exists(path) ? File.ReadAllText(path) : string.Empty;
            appTimeStamp = ReadTimeStamp(content, appTimeStamp);
        }
        catch (Exception e)
        {
            appTimeStamp = PersistentDataMgr.GetInt(PokerConst.DeviceTimeStampKey, ResettingTimeStamp);
            BuglyToolkit.ReportException("InitFaild", "StartUp:" + DateTime.Now.ToString(CultureInfo.CurrentCulture) + e.Message, e.StackTrace ?? string.Empty);
            Logger.Error(AppVersionFileName + " cannot be read, the package counts as unchanged: " + e);
        }
        yield return null;
    }

    /// <summary>
    /// The stamp of a stamp file: a JSON object whose "timestamp" is a whole number that fits 32
    /// bits, written as a number or as a text of one; other members are ignored. Without the member
    /// the answer is <paramref name="current"/>.
    /// </summary>
    /// <exception cref="JsonException">The content is not JSON.</exception>
    /// <exception cref="FormatException">It is not an object, or its stamp is not a whole number.</exception>
    /// <exception cref="OverflowException">The stamp does not fit 32 bits.</exception>
    public static int ReadTimeStamp(string content, int current)
    {
        ArgumentNullException.ThrowIfNull(content);
        using var doc = JsonDocument.Parse(content);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException(AppVersionFileName + " is not a JSON object.");
        }
        if (!root.TryGetProperty(StampMember, out var stamp))
        {
            return current;
        }
        string text = stamp.ValueKind switch
        {
            JsonValueKind.Number => stamp.GetRawText(),
            JsonValueKind.String => stamp.GetString()!,
            _ => throw new FormatException(AppVersionFileName + " has a \"" + StampMember + "\" that is neither a number nor a text."),
        };
        return int.Parse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
    }

    /// <summary>Copies the supported-language list, then the text table of each of this app's languages in the list's order.</summary>
    public IEnumerator CopyLanguageFile()
    {
        string source = string.Format(CultureInfo.InvariantCulture, "{0}/{1}/", Folders.Content, LanguageFolderName);
        string target = Util.LanguageDirectory;
        yield return CopyRawAssetToPath(source + PokerConst.SupportLanguageFileName, target + PokerConst.SupportLanguageFileName);
        var codes = MultiLanguageUtil.GetSupportLanguage();
        for (int i = 0; i < codes.Length; i++)
        {
            // The codes come from a file; only a language tag may become part of a file name.
            if (!MultiLanguageUtil.IsUsableCode(codes[i]))
            {
                continue;
            }
            string file = string.Format(CultureInfo.InvariantCulture, LocalizableFileFormat, codes[i].ToUpperInvariant());
            yield return CopyRawAssetToPath(source + file, target + file);
        }
    }

    /// <summary>
    /// Copies one packaged file to a writable path, then waits for the end of the frame. The copy
    /// is written beside the file it replaces and put in its place only once whole, so a missing
    /// source or a failed copy leaves the earlier copy in place. A file that cannot be copied is
    /// logged and skipped.
    /// </summary>
    public IEnumerator CopyRawAssetToPath(string sourcePath, string desPath)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(desPath)!);
            if (File.Exists(sourcePath))
            {
                using var from = File.OpenRead(sourcePath);
                AtomicFile.Write(desPath, to => from.CopyTo(to));
            }
            else
            {
                EngineLog.Warning(string.Format(CultureInfo.InvariantCulture, "[CopyRawAssetToPath] 找不到当前源文件({0})，复制失败", sourcePath));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning("[CopyRawAssetToPath] " + sourcePath + " could not be copied to " + desPath + ": " + e.Message);
        }
        yield return new WaitForEndOfFrame();
    }

    /// <summary>
    /// Preferences a reset keeps: the links that opened the app. On the first start after an
    /// install the kits have stored the launch link before the reset runs, and it is the install's.
    /// </summary>
    static readonly string[] s_keptAcrossReset = [AdjustComponent.DeepLinkKey, FirebaseUtils.ReceivedLinkKey];

    /// <summary>
    /// The reset after a new package: every stored preference (but the links that opened the app)
    /// and the downloaded bundles go, then the new record is stored.
    /// </summary>
    public IEnumerator RecoverAppFile()
    {
        var kept = new List<(string Key, string Value)>();
        foreach (var key in s_keptAcrossReset)
        {
            if (Preferences.HasKey(key))
            {
                kept.Add((key, Preferences.GetString(key, string.Empty)));
            }
        }
        PersistentDataMgr.DeleteAll();
        foreach (var (key, value) in kept)
        {
            Preferences.SetString(key, value);
        }
        // Until the record below is stored, an interrupted start repeats the reset.
        PersistentDataMgr.SetInt(PokerConst.DeviceTimeStampKey, ResettingTimeStamp);
        VersionManager.ClearDownloadData();
        yield return SaveAppVersionRecord();
    }

    /// <summary>Stores the package's stamp and its own content revision, then waits a frame.</summary>
    public IEnumerator SaveAppVersionRecord()
    {
        PersistentDataMgr.SetInt(PokerConst.DeviceTimeStampKey, appTimeStamp);
        if (AppData.ChannelData is { } record)
        {
            PersistentDataMgr.SetInt(PokerConst.SvnVersionKey, record.Svn);
        }
        yield return null;
    }

    /// <summary>The writable language folder exists.</summary>
    public static bool IsLanguageFolderComplete() => Directory.Exists(Util.LanguageDirectory);

    /// <summary>The writable bundle folder exists.</summary>
    public static bool IsBunldeFolderComplete() => Directory.Exists(Util.BundleDirectory);

    /// <summary>Both writable folders exist. Kept for the editor road; the start-up itself asks only for the language folder.</summary>
    public static bool IsFolderComplete() => IsLanguageFolderComplete() && IsBunldeFolderComplete();

    /// <summary>The editor's road: the content framework, then the run state. Nothing in the shipped app starts it.</summary>
    public IEnumerator StartInEditor()
    {
        yield return VersionManager.Instance.Init();
        VidorIrazud.Instance?.ChangeState((uint)GameStateType.AppRun);
    }

    // The view only shows how the start goes: a package without it still starts, with the fault logged.
    static void OpenLoadingView()
    {
        try
        {
            IMO.PanelManager.CreatePanel(PokerConst.LoadingViewPath, "Loading", false);
        }
        catch (InvalidOperationException e)
        {
            Logger.Warning("The loading view cannot be shown: " + e.Message);
        }
    }

    void OnStepFailed(Exception e) => Fail(e.Message, e.StackTrace ?? string.Empty);

    static void Fail(string reason, string stackTrace)
    {
        var text = "StartUp:" + DateTime.Now.ToString(CultureInfo.CurrentCulture) + reason;
        TipsManager.Push("InitFaild", text, VidorIrazud.QuitApplication, VidorIrazud.QuitApplication, string.Empty, string.Empty);
        BuglyToolkit.ReportException("InitFaild", text, stackTrace);
        Logger.Error(reason);
    }
}
