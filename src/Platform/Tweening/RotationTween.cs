using System.Numerics;
using Platform.Engine;

namespace Platform.Tweening;

/// <summary>
/// A node's world or local rotation, to Euler angles (degrees) in one of the <see cref="RotateMode"/>s,
/// or turning to face a world point.
/// </summary>
public sealed class RotationTween : Tween
{
    readonly Node _node;
    readonly bool _world;
    readonly RotateMode _mode;
    readonly Vector3 _endSetting;
    readonly bool _lookAt;
    Quaternion _startRotation;
    Quaternion _endRotation;
    Vector3 _startEuler;
    Vector3 _endEuler;

    internal RotationTween(Node node, bool world, Vector3 endEuler, RotateMode mode, float duration) : base(duration)
    {
        _node = node;
        _world = world;
        _mode = mode;
        _endSetting = endEuler;
        Target = node;
    }

    // Turning to face a point: the end orientation is known only when the tween starts.
    internal RotationTween(Node node, Vector3 lookAtPoint, float duration) : base(duration)
    {
        _node = node;
        _world = true;
        _mode = RotateMode.Fast;
        _endSetting = lookAtPoint;
        _lookAt = true;
        Target = node;
    }

    public RotateMode Mode => _mode;

    /// <summary>The orientation a Fast tween ends at (read once it has started).</summary>
    public Quaternion EndRotation => _endRotation;

    protected override bool IsTargetGone() => !_node.IsAlive;

    protected override void Startup()
    {
        _startRotation = _world ? _node.Rotation : _node.LocalRotation;
        _startEuler = EulerMath.ToEuler(_startRotation);
        if (_lookAt)
        {
            var direction = _endSetting - _node.Position;
            _endRotation = direction.LengthSquared() < 1e-12f ? _startRotation : LookRotation(direction, Vector3.UnitY);
            return;
        }
        switch (_mode)
        {
            case RotateMode.Fast:
                _endRotation = EulerMath.FromEuler(IsRelative ? _startEuler + _endSetting : _endSetting);
                break;
            case RotateMode.FastBeyond360:
                _endEuler = IsRelative ? _startEuler + _endSetting : _endSetting;
                break;
            default:
                _endEuler = _endSetting;
                break;
        }
    }

    protected override void Apply(float factor, int loopIndex)
    {
        float f = factor + IncrementOf(loopIndex);
        Quaternion value;
        if (_lookAt || _mode == RotateMode.Fast)
        {
            value = Quaternion.Slerp(_startRotation, _endRotation, factor);
        }
        else if (_mode == RotateMode.FastBeyond360)
        {
            value = EulerMath.FromEuler(_startEuler + (_endEuler - _startEuler) * f);
        }
        else if (_mode == RotateMode.WorldAxisAdd)
        {
            value = EulerMath.FromEuler(_endEuler * f) * _startRotation;
        }
        else
        {
            value = _startRotation * EulerMath.FromEuler(_endEuler * f);
        }
        if (_world)
        {
            _node.Rotation = value;
        }
        else
        {
            _node.LocalRotation = value;
        }
    }

    /// <summary>The rotation that turns +Z to <paramref name="forward"/> with +Y as near <paramref name="up"/> as it can be.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        var f = Vector3.Normalize(forward);
        var right = Vector3.Cross(up, f);
        if (right.LengthSquared() < 1e-12f)
        {
            // Looking straight along up: any roll will do; take the shortest turn.
            return EulerMath.FromTo(Vector3.UnitZ, f);
        }
        right = Vector3.Normalize(right);
        var u = Vector3.Cross(f, right);
        // Row-vector convention: the rows are the images of X, Y and Z.
        var m = new Matrix4x4(
            right.X, right.Y, right.Z, 0,
            u.X, u.Y, u.Z, 0,
            f.X, f.Y, f.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }
}
