using System.Numerics;
using Platform.Engine;

namespace Game.SaBong;

public sealed partial class SaBongControl
{
    // The follow distance behind the nearer fighter: 4 units at a sideways spread of 1 or less,
    // growing by a sixth of a unit per unit of spread, 5 at 7 or more. 0.16666667 is one sixth
    // in single precision.
    const float FollowNear = 4f;
    const float FollowFar = 5f;
    const float SpreadFactor = 0.16666667f;

    // Within this many degrees of looking along the fighters' line the camera swings round; it
    // swings until within OrbitDone degrees of looking across it.
    const float LinedUpDegrees = 15f;
    const float OrbitDone = 2f;

    /// <summary>
    /// One step of the fight camera, also run on every fixed step after both fighters' states:
    /// nothing unless both slots hold a fighter and a fight runs. It follows the fighters from
    /// the side, further back the wider they stand apart; when they line up with the view it
    /// orbits round their midpoint until it looks across them again. The camera's sums stay in
    /// the engine's own space.
    /// </summary>
    public void CameraUpdate()
    {
        if (!isPlay || cocks[0] is not { IsAlive: true } first || cocks[1] is not { IsAlive: true } second)
        {
            return;
        }
        if (CameraRoot is not { IsAlive: true } root)
        {
            return;
        }
        float dt = Time.FixedDeltaTime;
        if (!_isMoveCamara)
        {
            var p0 = first.Node.Position;
            var p1 = second.Node.Position;
            _center = (p0 + p1) * 0.5f;
            _side = p0 - _center;
            var a = root.InverseTransformPoint(p0);
            var b = root.InverseTransformPoint(p1);
            float back = Math.Clamp((MathF.Abs(a.X - b.X) - 1f) * SpreadFactor + FollowNear, FollowNear, FollowFar);
            _newPos = root.TransformPoint(new Vector3((a.X + b.X) * 0.5f, 0f, MathF.Min(a.Z, b.Z) - back));
            root.Position = FightMath.Slerp(root.Position, _newPos, Math.Clamp(2f * dt, 0f, 1f));
            float angle = FightMath.Angle(root.Forward, _side);
            if (angle < LinedUpDegrees || angle > 180f - LinedUpDegrees)
            {
                _isMoveCamara = true;
            }
            return;
        }
        _center.Y = 0f;
        var v = root.Position - _center;
        var w = FightMath.Normalize(Vector3.Cross(_side, Vector3.UnitY));
        w.Y = 0f;
        float to = FightMath.SignedAngle(v, w, Vector3.UnitY);
        float step = FightMath.SmoothStep(0f, to, Math.Clamp(4f * dt, 0f, 1f));
        root.Position = _center + Vector3.Transform(v, FightMath.AngleAxis(step));
        if (MathF.Abs(to) < OrbitDone)
        {
            _isMoveCamara = false;
        }
        root.Rotation = FightMath.LookRotation(_center - root.Position);
    }
}
