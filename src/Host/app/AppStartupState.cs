using Norvale;

namespace Host.App;

/// <summary>
/// The start-up state (id 0). Placeholder until the start-up issue: it has no loading view, build
/// stamp or bundle set-up yet. It gives a device with no stored content revision the package's own
/// (as the real start-up does after its reset), then moves straight on to the update state.
/// </summary>
public sealed class AppStartupState : ZentiroFSMState
{
    public AppStartupState() : base((uint)GameStateType.AppStartup, "AppStartup")
    {
    }

    public override void OnEnter(ZentiroFSMState? pre)
    {
        if (!PersistentDataMgr.HasKey(PokerConst.SvnVersionKey) && AppData.ChannelData is { } record)
        {
            PersistentDataMgr.SetInt(PokerConst.SvnVersionKey, record.Svn);
        }
        VidorIrazud.Instance?.ChangeState((uint)GameStateType.AppUpdate);
    }
}
