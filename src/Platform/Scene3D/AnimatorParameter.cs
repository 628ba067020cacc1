namespace Platform.Scene3D;

/// <summary>A named value an <see cref="Animator"/> controller declares, with its starting value (a template record).</summary>
[Serializable]
public sealed class AnimatorParameter
{
    public string name = string.Empty;

    public AnimatorParameterType type;

    /// <summary>The starting value: a float's, an int's (truncated), a bool's (non-zero is true).</summary>
    public float defaultValue;
}
