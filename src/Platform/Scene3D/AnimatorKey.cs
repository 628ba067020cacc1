using System.Numerics;

namespace Platform.Scene3D;

/// <summary>One key of an <see cref="AnimatorTrack"/>: a value at a time in seconds from the state's start (a template record).</summary>
[Serializable]
public sealed class AnimatorKey
{
    public float time;

    public Vector3 value;
}
