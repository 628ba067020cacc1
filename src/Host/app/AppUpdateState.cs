using Norvale;

namespace Host.App;

/// <summary>The update state (id 1). Placeholder until the hot-update issue: nothing enters it yet.</summary>
public sealed class AppUpdateState : ZentiroFSMState
{
    public AppUpdateState() : base((uint)GameStateType.AppUpdate, "AppUpdate")
    {
    }
}
