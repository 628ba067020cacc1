namespace Platform.Engine;

/// <summary>
/// A keyframed curve: cubic Hermite segments between keys sorted by time, each shaped by the
/// out-tangent of its first key and the in-tangent of its second. Before the first key and after
/// the last the wrap modes decide: <see cref="WrapMode.Loop"/> repeats the keyed span,
/// <see cref="WrapMode.PingPong"/> runs it back and forth, and every other mode holds the end
/// value. Tweens ease by it, grids lay out along it. Evaluation allocates nothing.
/// </summary>
[Serializable]
public sealed class AnimationCurve
{
    Keyframe[] _keys;

    public WrapMode preWrapMode = WrapMode.ClampForever;

    public WrapMode postWrapMode = WrapMode.ClampForever;

    public AnimationCurve()
    {
        _keys = [];
    }

    public AnimationCurve(params Keyframe[] keys)
    {
        _keys = Sorted(keys);
    }

    /// <summary>The keys in time order (a copy); setting sorts a copy of the given ones.</summary>
    public Keyframe[] keys
    {
        get => (Keyframe[])_keys.Clone();
        set => _keys = Sorted(value ?? []);
    }

    public int length => _keys.Length;

    public Keyframe this[int index] => _keys[index];

    /// <summary>A straight line from (timeStart, valueStart) to (timeEnd, valueEnd).</summary>
    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        if (timeStart == timeEnd)
        {
            return new AnimationCurve(new Keyframe(timeStart, valueStart));
        }
        float slope = (valueEnd - valueStart) / (timeEnd - timeStart);
        return new AnimationCurve(new Keyframe(timeStart, valueStart, 0f, slope), new Keyframe(timeEnd, valueEnd, slope, 0f));
    }

    /// <summary>An S-shaped curve between the two points: flat tangents at both ends.</summary>
    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        if (timeStart == timeEnd)
        {
            return new AnimationCurve(new Keyframe(timeStart, valueStart));
        }
        return new AnimationCurve(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));
    }

    /// <summary>Adds a key, keeping the keys in time order; answers its index. A key at a time already keyed is refused (-1).</summary>
    public int AddKey(Keyframe key)
    {
        for (int i = 0; i < _keys.Length; i++)
        {
            if (_keys[i].time == key.time)
            {
                return -1;
            }
        }
        var next = new Keyframe[_keys.Length + 1];
        int at = 0;
        while (at < _keys.Length && _keys[at].time < key.time)
        {
            at++;
        }
        Array.Copy(_keys, 0, next, 0, at);
        next[at] = key;
        Array.Copy(_keys, at, next, at + 1, _keys.Length - at);
        _keys = next;
        return at;
    }

    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    /// <summary>The curve's value at <paramref name="time"/>; 0 without keys, the one value with one key.</summary>
    public float Evaluate(float time)
    {
        var keys = _keys;
        if (keys.Length == 0)
        {
            return 0f;
        }
        if (keys.Length == 1 || float.IsNaN(time))
        {
            return keys[0].value;
        }
        float first = keys[0].time;
        float last = keys[^1].time;
        if (time < first)
        {
            time = Wrap(time, first, last, preWrapMode);
        }
        else if (time > last)
        {
            time = Wrap(time, first, last, postWrapMode);
        }
        if (time <= first)
        {
            return keys[0].value;
        }
        if (time >= last)
        {
            return keys[^1].value;
        }
        int hi = Upper(keys, time);
        return Segment(keys[hi - 1], keys[hi], time);
    }

    static float Wrap(float time, float first, float last, WrapMode mode)
    {
        float span = last - first;
        if (span <= 0f)
        {
            return first;
        }
        switch (mode)
        {
            case WrapMode.Loop:
            {
                float r = (time - first) % span;
                return first + (r < 0 ? r + span : r);
            }
            case WrapMode.PingPong:
            {
                float r = (time - first) % (2 * span);
                if (r < 0)
                {
                    r += 2 * span;
                }
                return first + (r <= span ? r : 2 * span - r);
            }
            default:
                return time < first ? first : last;
        }
    }

    // The index of the first key later than time (keys[0].time < time < keys[^1].time).
    static int Upper(Keyframe[] keys, float time)
    {
        int lo = 0;
        int hi = keys.Length - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (keys[mid].time <= time)
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }
        return hi;
    }

    static float Segment(Keyframe a, Keyframe b, float time)
    {
        float dt = b.time - a.time;
        if (float.IsInfinity(a.outTangent) || float.IsInfinity(b.inTangent))
        {
            return a.value;
        }
        float s = (time - a.time) / dt;
        float s2 = s * s;
        float s3 = s2 * s;
        float h00 = 2 * s3 - 3 * s2 + 1;
        float h10 = s3 - 2 * s2 + s;
        float h01 = -2 * s3 + 3 * s2;
        float h11 = s3 - s2;
        return h00 * a.value + h10 * dt * a.outTangent + h01 * b.value + h11 * dt * b.inTangent;
    }

    static Keyframe[] Sorted(Keyframe[] keys)
    {
        var copy = (Keyframe[])keys.Clone();
        // A stable sort: keys given at the same time keep their order.
        var indexed = new (Keyframe Key, int Index)[copy.Length];
        for (int i = 0; i < copy.Length; i++)
        {
            indexed[i] = (copy[i], i);
        }
        Array.Sort(indexed, static (x, y) => x.Key.time != y.Key.time ? x.Key.time.CompareTo(y.Key.time) : x.Index.CompareTo(y.Index));
        for (int i = 0; i < copy.Length; i++)
        {
            copy[i] = indexed[i].Key;
        }
        return copy;
    }
}
