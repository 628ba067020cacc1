using Platform.Engine;

namespace Host.UI;

/// <summary>
/// While the game's time scale is exactly 0, drives every playing state of the node's animation
/// component by real time: one count of seconds for all of them, which only the loader's
/// real-time play resets (to 0, enabling the component again). Without an animation component
/// it switches itself off. Main thread only.
/// </summary>
public sealed class RealTimeAnimation : Behaviour
{
    public Animation? mAnim;

    /// <summary>Real seconds counted while the time scale was 0.</summary>
    public float time;

    /// <summary>Enabled: takes the node's animation component when it has none yet.</summary>
    protected override void OnEnable()
    {
        if (mAnim is null || !mAnim.IsAlive)
        {
            mAnim = GetComponent<Animation>();
        }
    }

    /// <summary>Per-frame phase: only while the time scale is 0, the playing states follow the real-time count.</summary>
    protected override void Update()
    {
        var anim = mAnim;
        if (anim is null || !anim.IsAlive)
        {
            Enabled = false;
            return;
        }
        if (Time.TimeScale != 0f)
        {
            return;
        }
        time += Time.UnscaledDeltaTime;
        int count = anim.GetClipCount();
        for (int i = 0; i < count; i++)
        {
            var state = anim.GetStateAt(i);
            if (state.enabled)
            {
                // A state of no length is at its end.
                state.normalizedTime = state.length > 0f ? time / state.length : 1f;
            }
        }
        anim.Sample();
    }
}
