namespace Platform.Skeleton;

/// <summary>
/// The attachment a slot shows over an animation: keys in time order, each holding until the next
/// (no blending). Before the first key the slot keeps what it showed.
/// </summary>
public sealed class SkeletonAttachmentTimeline
{
    readonly float[] _times;
    readonly string?[] _names;

    public SkeletonAttachmentTimeline(int slot, IReadOnlyList<(float Time, string? Name)> keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        if (keys.Count == 0)
        {
            throw new ArgumentException("An attachment timeline needs at least one key.", nameof(keys));
        }
        Slot = slot;
        _times = new float[keys.Count];
        _names = new string?[keys.Count];
        for (int i = 0; i < keys.Count; i++)
        {
            if (i > 0 && keys[i].Time < keys[i - 1].Time)
            {
                throw new ArgumentException("Attachment keys must be in time order.", nameof(keys));
            }
            _times[i] = keys[i].Time;
            _names[i] = keys[i].Name;
        }
    }

    /// <summary>The index of the slot it switches.</summary>
    public int Slot { get; }

    /// <summary>The attachment at that moment (null: none shown); false before the first key.</summary>
    public bool TrySample(float time, out string? name)
    {
        name = null;
        if (time < _times[0])
        {
            return false;
        }
        int i = _times.Length - 1;
        while (_times[i] > time)
        {
            i--;
        }
        name = _names[i];
        return true;
    }
}
