using Norvale;

namespace Host.App;

/// <summary>
/// The run state (id 2). Placeholder until the run-state issue: it registers no module yet; its
/// update ticks whatever modules are registered, and leaving it releases them.
/// </summary>
public sealed class AppRunState : ZentiroFSMState
{
    public AppRunState() : base((uint)GameStateType.AppRun, "AppRun")
    {
    }

    public override void Update(float deltaTime, float unscaleTime)
    {
        VidorIrazud.Instance?.UpdateModules(deltaTime, unscaleTime);
    }

    public override void OnLeave(ZentiroFSMState? next)
    {
        VidorIrazud.Instance?.RemoveAllModules();
    }
}
