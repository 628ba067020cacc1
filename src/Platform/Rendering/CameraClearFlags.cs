namespace Platform.Rendering;

/// <summary>What a camera clears before it draws.</summary>
public enum CameraClearFlags
{
    /// <summary>The whole target to the background colour.</summary>
    SolidColor = 2,

    /// <summary>Depth only: what earlier cameras drew stays.</summary>
    Depth = 3,

    Nothing = 4,
}
