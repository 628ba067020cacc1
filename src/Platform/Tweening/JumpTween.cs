using System.Numerics;
using Platform.Engine;

namespace Platform.Tweening;

/// <summary>
/// A node's world or local position to an end point in hops: the straight move, plus an arc of
/// <see cref="Power"/> units along +Y per hop (a parabola that peaks halfway through the hop).
/// </summary>
public sealed class JumpTween : Tween
{
    readonly Node _node;
    readonly bool _local;
    readonly Vector3 _endSetting;
    Vector3 _start;
    Vector3 _end;

    internal JumpTween(Node node, bool local, Vector3 end, float power, int jumps, float duration) : base(duration)
    {
        _node = node;
        _local = local;
        _endSetting = end;
        Power = power;
        Jumps = Math.Max(1, jumps);
        Target = node;
    }

    public float Power { get; }

    public int Jumps { get; }

    protected override bool IsTargetGone() => !_node.IsAlive;

    protected override void Startup()
    {
        _start = _local ? _node.LocalPosition : _node.Position;
        _end = IsRelative ? _start + _endSetting : _endSetting;
    }

    protected override void Apply(float factor, int loopIndex)
    {
        float hop = factor * Jumps;
        float within = hop - MathF.Floor(hop);
        if (factor >= 1f || factor <= 0f)
        {
            within = 0f;
        }
        var p = Vector3.Lerp(_start, _end, factor) + new Vector3(0f, Power * 4f * within * (1f - within), 0f);
        if (_local)
        {
            _node.LocalPosition = p;
        }
        else
        {
            _node.Position = p;
        }
    }
}
