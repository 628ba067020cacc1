namespace Platform.Scene3D;

/// <summary>One test of an <see cref="AnimatorTransition"/> (a template record).</summary>
[Serializable]
public sealed class AnimatorCondition
{
    public string parameter = string.Empty;

    public AnimatorConditionMode mode;

    public float threshold;
}
