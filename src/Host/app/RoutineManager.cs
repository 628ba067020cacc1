using System.Collections;
using Host.App;
using Platform.Engine;

namespace Norvale;

/// <summary>
/// The shared routine runner: host code starts its routines here (downloads, requests, waits), and
/// the script-side waits run on this component too, so <see cref="StopAllRoutine"/> ends them as well.
/// </summary>
public sealed class RoutineManager : SceneSingleton<RoutineManager>
{
    public override void Initialize()
    {
    }

    /// <summary>Starts a routine on the runner (created on first use); its first step runs inside this call.</summary>
    public static Routine AddRoutine(IEnumerator routine) => Instance.StartRoutine(routine);

    /// <summary>Stops every routine on the runner at once: no further step, no notice.</summary>
    public static void StopAllRoutine() => Instance.StopAllRoutines();
}
