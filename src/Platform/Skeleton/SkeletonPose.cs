namespace Platform.Skeleton;

/// <summary>Where a slot is and how it looks at one moment: offset, uniform scale, rotation in degrees and opacity.</summary>
public readonly record struct SkeletonPose(float X, float Y, float Scale, float Rotation, float Alpha)
{
    public static SkeletonPose Lerp(in SkeletonPose a, in SkeletonPose b, float t) => new(
        a.X + (b.X - a.X) * t,
        a.Y + (b.Y - a.Y) * t,
        a.Scale + (b.Scale - a.Scale) * t,
        a.Rotation + (b.Rotation - a.Rotation) * t,
        a.Alpha + (b.Alpha - a.Alpha) * t);
}
