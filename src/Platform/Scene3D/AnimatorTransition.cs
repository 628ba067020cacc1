namespace Platform.Scene3D;

/// <summary>
/// A way from one state to another, taken when all its conditions hold (and, with
/// <see cref="hasExitTime"/>, once the state has played <see cref="exitTime"/> of its length).
/// An empty <see cref="from"/> means any state; such a transition re-enters its own target only
/// when one of its conditions is a trigger (a template record).
/// </summary>
[Serializable]
public sealed class AnimatorTransition
{
    public string from = string.Empty;

    public string to = string.Empty;

    public List<AnimatorCondition> conditions = new();

    public bool hasExitTime;

    /// <summary>Share of the state's length (1: its end).</summary>
    public float exitTime = 1f;
}
