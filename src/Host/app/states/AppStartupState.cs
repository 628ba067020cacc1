using System.Collections;
using System.Globalization;
using Host.Bridges;
using Host.Content;
using Norvale;
using Parcelio;
using Platform.Engine;
using Tessera;

namespace Host.App;

/// <summary>
/// The start-up state (id 0). Placeholder until the full start-up: it has no loading view or build
/// stamp yet. It copies the packaged language files into the data folder when that folder has none,
/// gives a device with no stored content revision the package's own (as the real start-up does
/// after its reset), then runs the content step (<see cref="StartContent"/>) and moves on to the
/// update state.
/// </summary>
public sealed class AppStartupState : ZentiroFSMState
{
    public AppStartupState() : base((uint)GameStateType.AppStartup, "AppStartup")
    {
    }

    public override void OnEnter(ZentiroFSMState? pre)
    {
        CopyLanguageFilesWhenMissing();
        if (!PersistentDataMgr.HasKey(PokerConst.SvnVersionKey) && AppData.ChannelData is { } record)
        {
            PersistentDataMgr.SetInt(PokerConst.SvnVersionKey, record.Svn);
        }
        RoutineManager.AddRoutine(StartContent());
    }

    /// <summary>
    /// The start-up's content step: the packaged folder must be the publisher's, whole and
    /// unchanged (a refused package ends the start in the failure dialog), then the bundle
    /// framework starts from it (<see cref="VersionManager.Init"/>), so every script and view
    /// after this point comes out of the bundles. Then the update state.
    /// </summary>
    internal static IEnumerator StartContent()
    {
        if (!PackageCheck.TryVerify(Folders.Content, out var refused))
        {
            Fail(refused);
            yield break;
        }
        yield return VersionManager.Instance.Init();
        VidorIrazud.Instance?.ChangeState((uint)GameStateType.AppUpdate);
    }

    static void Fail(string reason)
    {
        var text = "StartUp:" + DateTime.Now.ToString(CultureInfo.CurrentCulture) + reason;
        TipsManager.Push("InitFaild", text, VidorIrazud.QuitApplication, VidorIrazud.QuitApplication, string.Empty, string.Empty);
        BuglyToolkit.ReportException("InitFaild", text, string.Empty);
        Logger.Error(reason);
    }

    // Without the copy the language lookups find no supported list, and the first one would store
    // the default language as the player's choice for good.
    internal static void CopyLanguageFilesWhenMissing()
    {
        var target = Util.LanguageDirectory;
        var source = Path.Combine(Folders.Content, "CSLanguage");
        if (Directory.Exists(target) || !Directory.Exists(source))
        {
            return;
        }
        try
        {
            Directory.CreateDirectory(target);
            foreach (var file in Directory.GetFiles(source))
            {
                File.Copy(file, Path.Combine(target, Path.GetFileName(file)), overwrite: false);
            }
        }
        catch (IOException e)
        {
            Logger.Error("Language files could not be copied: " + e.Message);
        }
    }
}
