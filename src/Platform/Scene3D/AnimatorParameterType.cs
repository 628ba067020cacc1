namespace Platform.Scene3D;

/// <summary>The kind of an <see cref="Animator"/> parameter.</summary>
public enum AnimatorParameterType
{
    Float,
    Int,
    Bool,

    /// <summary>A flag that stays set until a transition that tests it is taken.</summary>
    Trigger,
}
