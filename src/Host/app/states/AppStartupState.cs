using Norvale;
using Platform.Engine;
using Tessera;

namespace Host.App;

/// <summary>
/// The start-up state (id 0). Placeholder until the start-up issue: it has no loading view, build
/// stamp or bundle set-up yet. It copies the packaged language files into the data folder when that
/// folder has none, gives a device with no stored content revision the package's own (as the real
/// start-up does after its reset), then moves straight on to the update state.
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
        VidorIrazud.Instance?.ChangeState((uint)GameStateType.AppUpdate);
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
