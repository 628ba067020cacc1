using System.Numerics;
using Platform.Engine;

namespace Platform.Tweening;

/// <summary>
/// Moves a node's world or local position by a vector, step by step: each step adds only what the
/// eased progress gained since the last, so several of these running on one node add up instead
/// of fighting over its position.
/// </summary>
public sealed class MoveByTween : Tween
{
    readonly Node _node;
    readonly bool _local;
    readonly Vector3 _by;
    float _lastFactor;
    int _lastLoop;

    internal MoveByTween(Node node, bool local, Vector3 by, float duration) : base(duration)
    {
        _node = node;
        _local = local;
        _by = by;
        Target = node;
    }

    public Vector3 By => _by;

    protected override bool IsTargetGone() => !_node.IsAlive;

    protected override void Startup()
    {
        _lastFactor = 0f;
        _lastLoop = 0;
    }

    protected override void Apply(float factor, int loopIndex)
    {
        if (loopIndex != _lastLoop)
        {
            // Each loop adds the whole vector once more, except a yoyo, which runs it back.
            if (LoopType != LoopType.Yoyo)
            {
                Add(_by * (1f - _lastFactor) + _by * (loopIndex - _lastLoop - 1));
                _lastFactor = 0f;
            }
            _lastLoop = loopIndex;
        }
        Add(_by * (factor - _lastFactor));
        _lastFactor = factor;
    }

    void Add(Vector3 delta)
    {
        if (_local)
        {
            _node.LocalPosition += delta;
        }
        else
        {
            _node.Position += delta;
        }
    }
}
