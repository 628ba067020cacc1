using System.Collections;
using System.Globalization;
using Platform.Engine;
using Platform.Scripting;

namespace Host.UI;

/// <summary>
/// Measures the real time between frames, whatever the game's time scale, for effects that must
/// keep running while the game is slowed or stopped. The engine's real-time clock is read once a
/// frame, in the per-frame phase; subclasses measure first in their own per-frame step. Main
/// thread only.
/// </summary>
[ScriptVisible]
public class TimeScaleIndependentUpdate : Behaviour
{
    /// <summary>While set, <see cref="deltaTime"/> reads 0: nothing that follows it advances.</summary>
    [TemplateField]
    public bool pauseWhenGameIsPaused;

    /// <summary>The real time (seconds since start-up) at the last measurement.</summary>
    [ScriptHidden]
    public float previousTimeSinceStartup;

    /// <summary>Real seconds of the last frame.</summary>
    public float deltaTime { get; private set; }

    /// <summary>
    /// A wait for a routine: it ends in the first frame in which the <see cref="deltaTime"/> values
    /// since it began add up to <paramref name="seconds"/> (at once for 0 or less).
    /// </summary>
    public IEnumerator TimeScaleIndependentWaitForSeconds(float seconds)
    {
        // Summed in double with a hair of slack, so ten frames of 0.05 s make half a second.
        double waited = 0;
        while (waited + 1e-6 < seconds)
        {
            yield return null;
            waited += deltaTime;
        }
    }

    /// <summary>Creation: the clock is read, so the first frame measures from here.</summary>
    protected override void Awake() => previousTimeSinceStartup = Time.RealtimeSinceStartup;

    /// <summary>Per-frame phase: the real time since the last frame (0 when the clock went back, or while paused).</summary>
    protected override void Update()
    {
        float now = Time.RealtimeSinceStartup;
        float delta = now - previousTimeSinceStartup;
        previousTimeSinceStartup = now;
        if (delta < 0f)
        {
            EngineLog.Warning("Delta time less than zero, discarding (delta time was " + delta.ToString(CultureInfo.InvariantCulture) + ")");
            delta = 0f;
        }
        if (pauseWhenGameIsPaused)
        {
            delta = 0f;
        }
        deltaTime = delta;
    }
}
