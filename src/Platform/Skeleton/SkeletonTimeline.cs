namespace Platform.Skeleton;

/// <summary>
/// The keyed poses of one slot over an animation, in time order, eased linearly between keys.
/// Before the first key the slot has the first key's pose, after the last the last's.
/// </summary>
public sealed class SkeletonTimeline
{
    readonly float[] _times;
    readonly SkeletonPose[] _poses;

    public SkeletonTimeline(int slot, IReadOnlyList<(float Time, SkeletonPose Pose)> keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        if (keys.Count == 0)
        {
            throw new ArgumentException("A timeline needs at least one key.", nameof(keys));
        }
        Slot = slot;
        _times = new float[keys.Count];
        _poses = new SkeletonPose[keys.Count];
        for (int i = 0; i < keys.Count; i++)
        {
            if (i > 0 && keys[i].Time < keys[i - 1].Time)
            {
                throw new ArgumentException("Timeline keys must be in time order.", nameof(keys));
            }
            _times[i] = keys[i].Time;
            _poses[i] = keys[i].Pose;
        }
    }

    /// <summary>The index of the slot it moves.</summary>
    public int Slot { get; }

    public SkeletonPose Sample(float time)
    {
        if (time <= _times[0])
        {
            return _poses[0];
        }
        int last = _times.Length - 1;
        if (time >= _times[last])
        {
            return _poses[last];
        }
        int next = 1;
        while (_times[next] < time)
        {
            next++;
        }
        float span = _times[next] - _times[next - 1];
        float t = span > 0 ? (time - _times[next - 1]) / span : 1f;
        return SkeletonPose.Lerp(_poses[next - 1], _poses[next], t);
    }
}
