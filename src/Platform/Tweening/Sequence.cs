namespace Platform.Tweening;

/// <summary>
/// Tweens and callbacks on one timeline: appended one after the other, joined to the last
/// appended, or inserted at a time. The sequence owns its tweens (they leave the runner when
/// added) and plays them as one tween with its own delay, loops and ease (linear unless set). A
/// callback runs when the timeline passes its time in either direction, so a yoyo loop calls it
/// again on the way back. Children that overlap on one value: the later inserted wins.
/// </summary>
public sealed class Sequence : Tween
{
    readonly List<Entry> _entries = new();
    readonly List<Marker> _callbacks = new();
    float _lastInsert;
    float _position = -1f;
    int _loop = -1;

    internal Sequence() : base(0f)
    {
        Ease = Ease.Linear;
    }

    /// <summary>Number of tweens on the timeline.</summary>
    public int Count => _entries.Count;

    /// <summary>Adds the tween at the end of the timeline.</summary>
    public Sequence Append(Tween tween) => Insert(Duration, tween);

    /// <summary>Adds the tween at the time the last added tween starts.</summary>
    public Sequence Join(Tween tween) => Insert(_lastInsert, tween);

    /// <summary>Adds the tween at <paramref name="time"/> seconds into the timeline.</summary>
    public Sequence Insert(float time, Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (ReferenceEquals(tween, this) || tween.Parent is not null || tween.HasStarted || !tween.IsActive)
        {
            throw new InvalidOperationException("Only a new tween that no sequence holds can join a sequence.");
        }
        if (HasStarted)
        {
            throw new InvalidOperationException("A sequence that has started takes no more tweens.");
        }
        time = Math.Max(0f, time);
        tween.Parent = this;
        Tweens.Detach(tween);
        _entries.Add(new Entry(tween, time));
        _lastInsert = time;
        Duration = Math.Max(Duration, time + tween.FullDurationInSequence);
        return this;
    }

    /// <summary>Adds empty time at the end.</summary>
    public Sequence AppendInterval(float seconds)
    {
        _lastInsert = Duration;
        Duration += Math.Max(0f, seconds);
        return this;
    }

    /// <summary>Adds empty time at the start, moving everything later.</summary>
    public Sequence PrependInterval(float seconds)
    {
        seconds = Math.Max(0f, seconds);
        for (int i = 0; i < _entries.Count; i++)
        {
            _entries[i] = _entries[i] with { At = _entries[i].At + seconds };
        }
        for (int i = 0; i < _callbacks.Count; i++)
        {
            _callbacks[i] = _callbacks[i] with { At = _callbacks[i].At + seconds };
        }
        _lastInsert += seconds;
        Duration += seconds;
        return this;
    }

    public Sequence AppendCallback(Action callback) => InsertCallback(Duration, callback);

    public Sequence InsertCallback(float time, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        time = Math.Max(0f, time);
        _callbacks.Add(new Marker(callback, time));
        Duration = Math.Max(Duration, time);
        return this;
    }

    protected override void Startup()
    {
    }

    protected override void Apply(float factor, int loopIndex)
    {
        float position = factor * Duration;
        if (_loop < 0)
        {
            _loop = 0;
        }
        if (loopIndex != _loop)
        {
            // Finish the loop that was playing before starting the next.
            bool wasBackwards = LoopType == LoopType.Yoyo && (_loop & 1) == 1;
            SeekTo(wasBackwards ? 0f : Duration);
            if (LoopType != LoopType.Yoyo)
            {
                _position = -1f;
            }
        }
        _loop = loopIndex;
        SeekTo(position);
    }

    protected override void OnKilled()
    {
        for (int i = 0; i < _entries.Count; i++)
        {
            _entries[i].Tween.MarkKilled();
        }
    }

    void SeekTo(float position)
    {
        float last = _position;
        _position = position;
        // Parts the position is now before go back to their start, latest first, so that each
        // leaves the value where the part before it ended; then the others play in order.
        for (int i = _entries.Count - 1; i >= 0 && IsActive; i--)
        {
            var e = _entries[i];
            if (position - e.At < e.Tween.Delay)
            {
                e.Tween.RewindInParent();
            }
        }
        for (int i = 0; i < _entries.Count && IsActive; i++)
        {
            var e = _entries[i];
            if (position - e.At >= e.Tween.Delay)
            {
                e.Tween.SeekInParent(position - e.At);
            }
        }
        for (int i = 0; i < _callbacks.Count && IsActive; i++)
        {
            float at = _callbacks[i].At;
            bool passed = position > last ? last < at && at <= position : position <= at && at < last;
            if (passed)
            {
                _callbacks[i].Callback();
            }
        }
    }

    readonly record struct Entry(Tween Tween, float At);

    readonly record struct Marker(Action Callback, float At);
}
