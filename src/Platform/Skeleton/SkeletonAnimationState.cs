using Platform.Engine;

namespace Platform.Skeleton;

/// <summary>
/// What a skeleton plays: one animation per track, advanced by <see cref="Update"/>, raising the
/// animation's events as playback passes them and the completion of each run. Listeners are
/// called on the main thread inside the update; one that throws is logged and playback goes on.
/// </summary>
public sealed class SkeletonAnimationState
{
    readonly SkeletonData _data;
    readonly List<TrackEntry?> _tracks = new();

    public SkeletonAnimationState(SkeletonData data)
    {
        _data = data ?? throw new ArgumentNullException(nameof(data));
    }

    /// <summary>Raised when playback passes an event of the animation: (entry, event).</summary>
    public event Action<TrackEntry, SkeletonEvent>? Event;

    /// <summary>Raised when a once-only animation reaches its end, and at each turn of a looping one.</summary>
    public event Action<TrackEntry>? Complete;

    public SkeletonData Data => _data;

    public int TrackCount => _tracks.Count;

    /// <summary>Plays the named animation on a track from its start, replacing what the track played; null (logged) for an unknown name.</summary>
    public TrackEntry? SetAnimation(int trackIndex, string animationName, bool loop)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(trackIndex);
        var animation = _data.FindAnimation(animationName);
        if (animation is null)
        {
            EngineLog.Error($"Skeleton '{_data.Name}' has no animation '{animationName}'.");
            return null;
        }
        while (_tracks.Count <= trackIndex)
        {
            _tracks.Add(null);
        }
        var entry = new TrackEntry(trackIndex, animation, loop);
        _tracks[trackIndex] = entry;
        return entry;
    }

    public TrackEntry? GetCurrent(int trackIndex) => trackIndex >= 0 && trackIndex < _tracks.Count ? _tracks[trackIndex] : null;

    public void ClearTrack(int trackIndex)
    {
        if (trackIndex >= 0 && trackIndex < _tracks.Count)
        {
            _tracks[trackIndex] = null;
        }
    }

    /// <summary>Advances every track by <paramref name="delta"/> seconds.</summary>
    public void Update(float delta)
    {
        if (delta < 0)
        {
            delta = 0;
        }
        for (int t = 0; t < _tracks.Count; t++)
        {
            var entry = _tracks[t];
            if (entry is not null)
            {
                Advance(entry, delta);
            }
        }
    }

    void Advance(TrackEntry entry, float delta)
    {
        if (entry.Fresh)
        {
            entry.Fresh = false;
            delta = 0;
        }
        var animation = entry.Animation;
        float duration = animation.Duration;
        bool wasComplete = entry.IsComplete;
        float before = entry.TrackTime;
        entry.TrackTime = before + delta;
        if (!entry.Loop || duration <= 0)
        {
            RaiseEventsUpTo(entry, Math.Min(entry.TrackTime, duration));
            if (!wasComplete && entry.IsComplete)
            {
                RaiseComplete(entry);
            }
            return;
        }
        // A looping animation may turn more than once in a long frame: each turn raises the rest of
        // its events and a completion, then starts again from its first event.
        int turns = (int)(entry.TrackTime / duration) - (int)(before / duration);
        for (int i = 0; i < turns; i++)
        {
            RaiseEventsUpTo(entry, duration);
            RaiseComplete(entry);
            entry.NextEvent = 0;
        }
        RaiseEventsUpTo(entry, entry.TrackTime % duration);
    }

    void RaiseEventsUpTo(TrackEntry entry, float time)
    {
        var events = entry.Animation.Events;
        while (entry.NextEvent < events.Count && events[entry.NextEvent].Time <= time)
        {
            var e = events[entry.NextEvent++];
            if (Event is not null)
            {
                try
                {
                    Event(entry, e);
                }
                catch (Exception ex)
                {
                    EngineLog.Exception(ex);
                }
            }
            if (!ReferenceEquals(GetCurrent(entry.TrackIndex), entry))
            {
                // A listener replaced this animation; the old one raises nothing more.
                return;
            }
        }
    }

    void RaiseComplete(TrackEntry entry)
    {
        if (Complete is null)
        {
            return;
        }
        try
        {
            Complete(entry);
        }
        catch (Exception ex)
        {
            EngineLog.Exception(ex);
        }
    }
}
