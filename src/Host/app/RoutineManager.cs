using System.Collections;
using Host.App;
using Platform.Engine;
using Platform.Scripting;

namespace Norvale;

/// <summary>
/// The shared routine runner: host code starts its routines here (downloads, requests, waits), and
/// the script-side waits run on this component too, so <see cref="StopAllRoutine"/> ends them as well.
/// The scripts see only <see cref="AddRoutine"/>, so that the routines the host's script-visible
/// classes hand out (the HTTP client's requests, for one) can be started from a script as the host
/// starts them; stopping every routine stays with the host.
/// </summary>
[ScriptVisible]
public sealed class RoutineManager : SceneSingleton<RoutineManager>
{
    [ScriptHidden]
    public override void Initialize()
    {
    }

    /// <summary>Starts a routine on the runner (created on first use); its first step runs inside this call.</summary>
    public static Routine AddRoutine(IEnumerator routine) => Instance.StartRoutine(routine);

    /// <summary>Stops every routine on the runner at once: no further step, no notice.</summary>
    [ScriptHidden]
    public static void StopAllRoutine() => Instance.StopAllRoutines();
}
