using System.Numerics;
using Platform.Engine;

namespace Platform.Tweening;

/// <summary>
/// A node's world or local position along a path: from where the node is when the tween starts,
/// through every waypoint, at constant speed along the path (the ease shapes the progress along
/// its length). Curved paths are sampled at <see cref="Resolution"/> points per segment when the
/// tween starts; nothing is allocated afterwards. Relative paths take each waypoint as an offset
/// from the start.
/// </summary>
public sealed class WaypointTween : Tween
{
    readonly Node _node;
    readonly bool _local;
    readonly Vector3[] _waypoints;
    Vector3[] _samples = [];
    float[] _distances = [];
    float _length;

    internal WaypointTween(Node node, Vector3[] waypoints, bool local, PathType type, int resolution, float duration) : base(duration)
    {
        _node = node;
        _local = local;
        _waypoints = (Vector3[])waypoints.Clone();
        PathType = type;
        Resolution = Math.Max(1, resolution);
        Target = node;
    }

    public PathType PathType { get; }

    public int Resolution { get; }

    public bool IsLocal => _local;

    /// <summary>The waypoints as given (the start is not one of them).</summary>
    public IReadOnlyList<Vector3> Waypoints => _waypoints;

    /// <summary>The path's length, known once the tween has started.</summary>
    public float PathLength => _length;

    protected override bool IsTargetGone() => !_node.IsAlive;

    protected override void Startup()
    {
        var start = _local ? _node.LocalPosition : _node.Position;
        var points = new Vector3[_waypoints.Length + 1];
        points[0] = start;
        for (int i = 0; i < _waypoints.Length; i++)
        {
            points[i + 1] = IsRelative ? start + _waypoints[i] : _waypoints[i];
        }
        _samples = PathType == PathType.CatmullRom && points.Length > 2 ? SampleCatmullRom(points, Resolution) : points;
        _distances = new float[_samples.Length];
        for (int i = 1; i < _samples.Length; i++)
        {
            _distances[i] = _distances[i - 1] + Vector3.Distance(_samples[i - 1], _samples[i]);
        }
        _length = _distances[^1];
    }

    protected override void Apply(float factor, int loopIndex)
    {
        var p = PositionAt(factor);
        if (_local)
        {
            _node.LocalPosition = p;
        }
        else
        {
            _node.Position = p;
        }
    }

    /// <summary>The point at a fraction of the path's length (clamped to 0..1); the start before the tween has started.</summary>
    public Vector3 PositionAt(float fraction)
    {
        if (_samples.Length == 0)
        {
            return _local ? _node.LocalPosition : _node.Position;
        }
        if (_samples.Length == 1 || _length <= 0f)
        {
            return _samples[^1];
        }
        float d = Math.Clamp(fraction, 0f, 1f) * _length;
        int lo = 0;
        int hi = _distances.Length - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (_distances[mid] <= d)
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }
        float span = _distances[hi] - _distances[lo];
        float u = span <= 0f ? 0f : (d - _distances[lo]) / span;
        return Vector3.Lerp(_samples[lo], _samples[hi], u);
    }

    // Uniform Catmull-Rom through every point; past the ends it continues each end segment straight on.
    static Vector3[] SampleCatmullRom(Vector3[] points, int resolution)
    {
        int segments = points.Length - 1;
        var samples = new Vector3[segments * resolution + 1];
        int n = 0;
        for (int s = 0; s < segments; s++)
        {
            var p1 = points[s];
            var p2 = points[s + 1];
            var p0 = s > 0 ? points[s - 1] : p1 + (p1 - p2);
            var p3 = s + 2 < points.Length ? points[s + 2] : p2 + (p2 - p1);
            for (int k = 0; k < resolution; k++)
            {
                float t = k / (float)resolution;
                samples[n++] = CatmullRom(p0, p1, p2, p3, t);
            }
        }
        samples[n] = points[^1];
        return samples;
    }

    static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        float t2 = t * t;
        float t3 = t2 * t;
        return 0.5f * ((2f * p1) + (-p0 + p2) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (-p0 + 3f * p1 - 3f * p2 + p3) * t3);
    }
}
