namespace Platform.Scene3D;

/// <summary>The transform value an <see cref="AnimatorTrack"/> drives.</summary>
public enum AnimatedProperty
{
    LocalPosition,

    /// <summary>Euler degrees, interpolated angle by angle.</summary>
    LocalEulerAngles,

    LocalScale,
}
