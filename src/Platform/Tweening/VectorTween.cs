using System.Numerics;
using Platform.Engine;

namespace Platform.Tweening;

/// <summary>
/// A 3D vector: a node's world position, local position or local scale (no delegates), or any
/// vector through a getter and a setter.
/// </summary>
public sealed class VectorTween : Tween
{
    readonly Node? _node;
    readonly NodeVectorProperty _property;
    readonly Func<Vector3>? _getter;
    readonly Action<Vector3>? _setter;
    readonly Vector3 _endSetting;
    Vector3 _start;
    Vector3 _end;

    internal VectorTween(Node node, NodeVectorProperty property, Vector3 end, float duration) : base(duration)
    {
        _node = node;
        _property = property;
        _endSetting = end;
        Target = node;
    }

    internal VectorTween(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) : base(duration)
    {
        _getter = getter;
        _setter = setter;
        _endSetting = end;
    }

    public Vector3 StartValue => _start;

    public Vector3 EndValue => HasStarted ? _end : _endSetting;

    protected override bool IsTargetGone() => (_node is not null && !_node.IsAlive) || base.IsTargetGone();

    protected override void Startup()
    {
        _start = Read();
        _end = IsRelative ? _start + _endSetting : _endSetting;
    }

    protected override void Apply(float factor, int loopIndex)
    {
        var change = _end - _start;
        Write(_start + change * IncrementOf(loopIndex) + change * factor);
    }

    Vector3 Read() => _property switch
    {
        NodeVectorProperty.Position => _node!.Position,
        NodeVectorProperty.LocalPosition => _node!.LocalPosition,
        NodeVectorProperty.LocalScale => _node!.LocalScale,
        _ => _getter!(),
    };

    void Write(Vector3 value)
    {
        switch (_property)
        {
            case NodeVectorProperty.Position:
                _node!.Position = value;
                break;
            case NodeVectorProperty.LocalPosition:
                _node!.LocalPosition = value;
                break;
            case NodeVectorProperty.LocalScale:
                _node!.LocalScale = value;
                break;
            default:
                _setter!(value);
                break;
        }
    }
}
