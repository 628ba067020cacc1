using Norvale;

namespace Host.App;

/// <summary>
/// The start-up state (id 0). Placeholder until the start-up issue: it has no loading view, build
/// stamp or bundle set-up yet and moves straight on to the run state.
/// </summary>
public sealed class AppStartupState : ZentiroFSMState
{
    public AppStartupState() : base((uint)GameStateType.AppStartup, "AppStartup")
    {
    }

    public override void OnEnter(ZentiroFSMState? pre)
    {
        VidorIrazud.Instance?.ChangeState((uint)GameStateType.AppRun);
    }
}
