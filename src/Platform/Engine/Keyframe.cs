namespace Platform.Engine;

/// <summary>
/// One key of an <see cref="AnimationCurve"/>: a value at a time, with the slopes the curve leaves
/// it with on either side. An infinite tangent makes the segment on that side a step.
/// </summary>
[Serializable]
public struct Keyframe : IEquatable<Keyframe>
{
    public float time;
    public float value;
    public float inTangent;
    public float outTangent;

    public Keyframe(float time, float value, float inTangent = 0f, float outTangent = 0f)
    {
        this.time = time;
        this.value = value;
        this.inTangent = inTangent;
        this.outTangent = outTangent;
    }

    public readonly bool Equals(Keyframe other) =>
        time == other.time && value == other.value && inTangent == other.inTangent && outTangent == other.outTangent;

    public override readonly bool Equals(object? obj) => obj is Keyframe k && Equals(k);

    public override readonly int GetHashCode() => HashCode.Combine(time, value, inTangent, outTangent);

    public static bool operator ==(Keyframe a, Keyframe b) => a.Equals(b);

    public static bool operator !=(Keyframe a, Keyframe b) => !a.Equals(b);
}
