using Platform.Engine;

namespace Platform.Skeleton;

/// <summary>
/// What a skeleton plays: one entry per track, with the entries queued after it, advanced by
/// <see cref="Update"/>. Playback raises each animation's events as it passes them, the
/// completion of each run (every turn of a looping one), and the start and end of each entry.
/// Listeners are called on the main thread inside the update (an entry replaced or cleared by a
/// call ends inside that call); one that throws is logged and playback goes on. A listener that
/// replaces the animation of its track stops the old entry's notices at once.
/// <para>
/// Queue rule: an entry added with a delay above 0 begins that many seconds after the entry
/// before it began; with a delay of 0 or less, when the entry before it ends (its animation's
/// length, one turn of a looping one; the fade of the empty animation) plus the delay, never
/// before the entry before it began, and never before the update after the call. On an empty
/// track it begins after the delay, counted from its first update.
/// Nothing is blended between animations except by the empty animation, which fades the track's
/// last pose back to the set-up pose over its mix duration.
/// </para>
/// </summary>
public sealed class SkeletonAnimationState : ISkeletonAnimationState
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

    /// <summary>Raised when an entry begins to play.</summary>
    public event Action<TrackEntry>? Start;

    /// <summary>Raised when an entry stops being played: replaced, cleared, followed by the next, or faded out.</summary>
    public event Action<TrackEntry>? End;

    public SkeletonData Data => _data;

    public int TrackCount => _tracks.Count;

    /// <summary>Plays the named animation on a track from its start, replacing what the track played and queued; null (logged) for an unknown name.</summary>
    public TrackEntry? SetAnimation(int trackIndex, string animationName, bool loop)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(trackIndex);
        var animation = Find(animationName);
        if (animation is null)
        {
            return null;
        }
        EnsureTrack(trackIndex);
        var old = _tracks[trackIndex];
        var entry = new TrackEntry(trackIndex, animation, loop);
        _tracks[trackIndex] = entry;
        EndAll(old);
        return entry;
    }

    /// <summary>Queues the named animation after the last entry of the track (see the queue rule above); null (logged) for an unknown name.</summary>
    public TrackEntry? AddAnimation(int trackIndex, string animationName, bool loop, float delay)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(trackIndex);
        var animation = Find(animationName);
        if (animation is null)
        {
            return null;
        }
        EnsureTrack(trackIndex);
        var entry = new TrackEntry(trackIndex, animation, loop) { Delay = delay };
        Enqueue(trackIndex, entry, delay);
        return entry;
    }

    /// <summary>Fades the track from what it shows back to the set-up pose over <paramref name="mixDuration"/> seconds, then clears it. Queued entries are dropped.</summary>
    public TrackEntry SetEmptyAnimation(int trackIndex, float mixDuration)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(trackIndex);
        EnsureTrack(trackIndex);
        var old = _tracks[trackIndex];
        var empty = NewEmpty(trackIndex, mixDuration);
        if (old is not null)
        {
            old.Next = null;
            if (old.IsEmpty)
            {
                // Fading out a fade: the pose that was fading keeps fading, from where it is now.
                empty.MixingFrom = old.MixingFrom;
                old.MixingFrom = null;
            }
            else if (old.Started)
            {
                empty.MixingFrom = old;
            }
        }
        _tracks[trackIndex] = empty;
        if (old is not null && !ReferenceEquals(empty.MixingFrom, old) && old.Started)
        {
            RaiseEnd(old);
        }
        return empty;
    }

    /// <summary>Queues the empty animation after the last entry of the track.</summary>
    public TrackEntry AddEmptyAnimation(int trackIndex, float mixDuration, float delay)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(trackIndex);
        EnsureTrack(trackIndex);
        var empty = NewEmpty(trackIndex, mixDuration);
        empty.Delay = delay;
        Enqueue(trackIndex, empty, delay);
        return empty;
    }

    public TrackEntry? GetCurrent(int trackIndex) => trackIndex >= 0 && trackIndex < _tracks.Count ? _tracks[trackIndex] : null;

    /// <summary>Stops the track at once, queued entries included; its slots go back to their set-up pose.</summary>
    public void ClearTrack(int trackIndex)
    {
        if (trackIndex >= 0 && trackIndex < _tracks.Count)
        {
            var old = _tracks[trackIndex];
            _tracks[trackIndex] = null;
            EndAll(old);
        }
    }

    public void ClearTracks()
    {
        for (int t = 0; t < _tracks.Count; t++)
        {
            ClearTrack(t);
        }
    }

    /// <summary>Advances every track by <paramref name="delta"/> seconds.</summary>
    public void Update(float delta)
    {
        if (!(delta > 0))
        {
            delta = 0;
        }
        for (int t = 0; t < _tracks.Count; t++)
        {
            AdvanceTrack(t, delta);
        }
    }

    ISkeletonTrackEntry? ISkeletonAnimationState.SetAnimation(int trackIndex, string animationName, bool loop) => SetAnimation(trackIndex, animationName, loop);

    ISkeletonTrackEntry? ISkeletonAnimationState.SetEmptyAnimation(int trackIndex, float mixDuration) => SetEmptyAnimation(trackIndex, mixDuration);

    ISkeletonTrackEntry? ISkeletonAnimationState.AddAnimation(int trackIndex, string animationName, bool loop, float delay) => AddAnimation(trackIndex, animationName, loop, delay);

    SkeletonAnimationClip? Find(string animationName)
    {
        var animation = _data.FindAnimation(animationName);
        if (animation is null)
        {
            EngineLog.Error($"Skeleton '{_data.Name}' has no animation '{animationName}'.");
        }
        return animation;
    }

    void EnsureTrack(int trackIndex)
    {
        while (_tracks.Count <= trackIndex)
        {
            _tracks.Add(null);
        }
    }

    static TrackEntry NewEmpty(int trackIndex, float mixDuration) =>
        new(trackIndex, SkeletonAnimationClip.Empty, loop: false) { MixDuration = float.IsFinite(mixDuration) ? Math.Max(0f, mixDuration) : 0f };

    void Enqueue(int trackIndex, TrackEntry entry, float delay)
    {
        if (!float.IsFinite(delay))
        {
            delay = 0f;
        }
        var last = _tracks[trackIndex];
        if (last is null)
        {
            entry.Wait = Math.Max(0f, delay);
            _tracks[trackIndex] = entry;
            return;
        }
        while (last.Next is not null)
        {
            last = last.Next;
        }
        entry.Fresh = false;
        entry.StartOffset = delay > 0 ? delay : Math.Max(0f, last.EndForQueue + delay);
        if (last.Started && entry.StartOffset < last.TrackTime)
        {
            // Its moment has passed already: it begins at the next update, not part-way through.
            entry.StartOffset = last.TrackTime;
        }
        last.Next = entry;
    }

    void AdvanceTrack(int t, float delta)
    {
        var entry = _tracks[t];
        if (entry is null)
        {
            return;
        }
        if (entry.Fresh)
        {
            entry.Fresh = false;
            delta = 0;
        }
        if (!entry.Started)
        {
            if (entry.Wait > delta)
            {
                entry.Wait -= delta;
                return;
            }
            delta -= entry.Wait;
            entry.Wait = 0;
            if (!Begin(t, entry))
            {
                return;
            }
        }
        // One entry after another while the frame's time reaches the next one's start; the
        // leftover is the next entry's own first time, so a queue keeps its timing exactly.
        while (true)
        {
            float to = entry.TrackTime + delta;
            var next = entry.Next;
            if (next is null || to < next.StartOffset)
            {
                if (!PlayTo(t, entry, to))
                {
                    return;
                }
                if (entry.IsEmpty && entry.TrackTime >= entry.MixDuration)
                {
                    FinishFade(t, entry);
                }
                return;
            }
            float at = Math.Max(next.StartOffset, entry.TrackTime);
            if (!PlayTo(t, entry, at))
            {
                return;
            }
            delta = to - at;
            entry.Next = null;
            _tracks[t] = next;
            EndAll(entry);
            if (!ReferenceEquals(_tracks[t], next) || !Begin(t, next))
            {
                return;
            }
            entry = next;
        }
    }

    // The entry's start notice; false when a listener replaced it.
    bool Begin(int t, TrackEntry entry)
    {
        entry.Started = true;
        entry.TrackTime = 0;
        Raise(Start, entry);
        return ReferenceEquals(_tracks[t], entry);
    }

    // Moves the entry's time on to `to`, raising what it passes; false when a listener replaced it.
    bool PlayTo(int t, TrackEntry entry, float to)
    {
        float from = entry.TrackTime;
        entry.TrackTime = to;
        if (entry.IsEmpty)
        {
            // The pose being faded out goes on moving while it fades; it raises nothing more.
            if (entry.MixingFrom is { } fading)
            {
                fading.TrackTime += to - from;
            }
            return true;
        }
        float duration = entry.Animation.Duration;
        if (!entry.Loop || duration <= 0)
        {
            if (!RaiseEventsUpTo(t, entry, Math.Min(to, duration)))
            {
                return false;
            }
            if (!entry.CompleteRaised && to >= duration)
            {
                entry.CompleteRaised = true;
                Raise(Complete, entry);
                return ReferenceEquals(_tracks[t], entry);
            }
            return true;
        }
        // A looping animation may turn more than once in a long frame: each turn raises the rest of
        // its events and a completion, then starts again from its first event.
        int turns = (int)(to / duration) - (int)(from / duration);
        for (int i = 0; i < turns; i++)
        {
            if (!RaiseEventsUpTo(t, entry, duration))
            {
                return false;
            }
            Raise(Complete, entry);
            if (!ReferenceEquals(_tracks[t], entry))
            {
                return false;
            }
            entry.NextEvent = 0;
        }
        return RaiseEventsUpTo(t, entry, to % duration);
    }

    void FinishFade(int t, TrackEntry empty)
    {
        var faded = empty.MixingFrom;
        empty.MixingFrom = null;
        if (faded is not null)
        {
            RaiseEnd(faded);
        }
        if (ReferenceEquals(_tracks[t], empty) && empty.Next is null)
        {
            _tracks[t] = null;
            RaiseEnd(empty);
        }
    }

    bool RaiseEventsUpTo(int t, TrackEntry entry, float time)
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
            if (!ReferenceEquals(_tracks[t], entry))
            {
                return false;
            }
        }
        return true;
    }

    // An entry leaving its track: its end, and that of what it was fading out. Queued entries
    // that never began end silently.
    void EndAll(TrackEntry? entry)
    {
        if (entry is null)
        {
            return;
        }
        entry.Next = null;
        var fading = entry.MixingFrom;
        entry.MixingFrom = null;
        if (fading is not null)
        {
            RaiseEnd(fading);
        }
        if (entry.Started)
        {
            RaiseEnd(entry);
        }
    }

    void RaiseEnd(TrackEntry entry) => Raise(End, entry);

    static void Raise(Action<TrackEntry>? handler, TrackEntry entry)
    {
        if (handler is null)
        {
            return;
        }
        try
        {
            handler(entry);
        }
        catch (Exception ex)
        {
            EngineLog.Exception(ex);
        }
    }
}
