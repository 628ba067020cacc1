using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace Platform.Physics;

// Contact finding and the sequential-impulse solver. Boxes meet boxes by the separating-axis
// test, then by the corners of each inside the other; boxes meet planes by their corners. Points
// within Margin outside count, so a resting body keeps its contacts from step to step.
public static partial class PhysicsWorld
{
    const float Margin = 0.01f;
    const float Slop = 0.005f;
    const float Baumgarte = 0.2f;

    static PhysicsContact[] s_contacts = new PhysicsContact[256];
    static int s_contactCount;
    static HashSet<long> s_previousPairs = new();
    static HashSet<long> s_currentPairs = new();
    static readonly Vector3[] s_points = new Vector3[8];

    static void FindContacts(float step)
    {
        s_contactCount = 0;
        (s_previousPairs, s_currentPairs) = (s_currentPairs, s_previousPairs);
        s_currentPairs.Clear();
        for (int i = 0; i < s_colliders.Count; i++)
        {
            var a = s_colliders[i];
            if (a.isTrigger || !a.enabled)
            {
                continue;
            }
            for (int j = i + 1; j < s_colliders.Count; j++)
            {
                var b = s_colliders[j];
                if (b.isTrigger || !b.enabled)
                {
                    continue;
                }
                Pair(a, b, step);
            }
        }
    }

    static void Pair(Collider a, Collider b, float step)
    {
        var ba = a.AttachedBody;
        var bb = b.AttachedBody;
        if (ReferenceEquals(ba, bb))
        {
            return;
        }
        bool dynamicA = ba is not null && !ba.isKinematic;
        bool dynamicB = bb is not null && !bb.isKinematic;
        if (!dynamicA && !dynamicB)
        {
            return;
        }
        long key = a.Serial < b.Serial ? ((long)a.Serial << 32) | (uint)b.Serial : ((long)b.Serial << 32) | (uint)a.Serial;
        // A kinematic body on the move counts as awake: it pushes sleepers as it reaches them.
        bool awakeA = dynamicA ? !ba!.Asleep : ba is not null && Moving(ba);
        bool awakeB = dynamicB ? !bb!.Asleep : bb is not null && Moving(bb);
        if (!awakeA && !awakeB)
        {
            // Nothing moves: a touching pair stays touching, without being looked at again.
            if (s_previousPairs.Contains(key))
            {
                s_currentPairs.Add(key);
            }
            return;
        }
        if (a.BoundsMax.X + Margin < b.BoundsMin.X || b.BoundsMax.X + Margin < a.BoundsMin.X
            || a.BoundsMax.Y + Margin < b.BoundsMin.Y || b.BoundsMax.Y + Margin < a.BoundsMin.Y
            || a.BoundsMax.Z + Margin < b.BoundsMin.Z || b.BoundsMax.Z + Margin < a.BoundsMin.Z)
        {
            return;
        }
        int before = s_contactCount;
        if (a is BoxCollider3D boxA && b is BoxCollider3D boxB)
        {
            BoxBox(boxA, boxB);
        }
        else if (a is BoxCollider3D boxP && b is PlaneCollider planeP)
        {
            BoxOnPlane(boxP, planeP, flip: false);
        }
        else if (a is PlaneCollider planeQ && b is BoxCollider3D boxQ)
        {
            BoxOnPlane(boxQ, planeQ, flip: true);
        }
        if (s_contactCount == before)
        {
            return;
        }
        WakeOnTouch(ba, bb, awakeA, awakeB);
        for (int k = before; k < s_contactCount; k++)
        {
            Prepare(ref s_contacts[k], step);
        }
        if (s_currentPairs.Add(key) && !s_previousPairs.Contains(key))
        {
            ref var first = ref s_contacts[before];
            s_begins.Add((first.A, first.B, first.Point, RelativeVelocity(ref first)));
        }
    }

    // A sleeper is woken only by something really moving into it, so two resting neighbours do
    // not keep waking each other.
    static void WakeOnTouch(RigidBody? a, RigidBody? b, bool awakeA, bool awakeB)
    {
        if (a is not null && !a.isKinematic && a.Asleep && b is not null && (awakeB || b.isKinematic) && Moving(b))
        {
            a.WakeUp();
        }
        if (b is not null && !b.isKinematic && b.Asleep && a is not null && (awakeA || a.isKinematic) && Moving(a))
        {
            b.WakeUp();
        }
    }

    // Judged on the last step's end: during contact finding every awake body has just taken a
    // step's worth of gravity, which would make a resting body look like it moves.
    static bool Moving(RigidBody body) => body.isKinematic
        ? body.Velocity.LengthSquared() > SleepLinearSpeed * SleepLinearSpeed || body.AngularVelocity.LengthSquared() > SleepAngularSpeed * SleepAngularSpeed
        : body.Restless;

    static void BoxCorners(BoxCollider3D box)
    {
        var h = box.HalfExtents;
        for (int i = 0; i < 8; i++)
        {
            s_points[i] = box.ToWorld(Corner(h, i));
        }
    }

    // Half the box's extent along a unit direction.
    static float Reach(BoxCollider3D box, Vector3 n) =>
        box.HalfExtents.X * MathF.Abs(Vector3.Dot(box.AxisX, n))
        + box.HalfExtents.Y * MathF.Abs(Vector3.Dot(box.AxisY, n))
        + box.HalfExtents.Z * MathF.Abs(Vector3.Dot(box.AxisZ, n));

    // The separating-axis test over the fifteen axes; the normal of least overlap points from b to
    // a. Face axes are preferred over edge axes of nearly the same overlap, so resting boxes keep
    // one steady normal.
    static bool Separation(BoxCollider3D a, BoxCollider3D b, out Vector3 normal, out float overlap)
    {
        normal = Vector3.UnitY;
        overlap = float.PositiveInfinity;
        float bestScore = float.PositiveInfinity;
        var d = a.WorldCenter - b.WorldCenter;
        for (int k = 0; k < 15; k++)
        {
            Vector3 axis = k < 3 ? a.Axis(k) : k < 6 ? b.Axis(k - 3) : Vector3.Cross(a.Axis((k - 6) / 3), b.Axis((k - 6) % 3));
            float length = axis.LengthSquared();
            if (length < 1e-6f)
            {
                continue;
            }
            axis /= MathF.Sqrt(length);
            float along = Vector3.Dot(d, axis);
            float o = Reach(a, axis) + Reach(b, axis) - MathF.Abs(along);
            if (o < -Margin)
            {
                return false;
            }
            float score = k < 6 ? o : o * 1.05f + 0.002f;
            if (score < bestScore)
            {
                bestScore = score;
                overlap = o;
                normal = along < 0 ? -axis : axis;
            }
        }
        return true;
    }

    static bool InsideGrown(BoxCollider3D box, Vector3 p)
    {
        var d = box.ToLocal(p);
        var h = box.HalfExtents;
        return MathF.Abs(d.X) <= h.X + Margin && MathF.Abs(d.Y) <= h.Y + Margin && MathF.Abs(d.Z) <= h.Z + Margin;
    }

    // Corners of each box inside the other, all with the one normal of least overlap; when no
    // corner is in (edge across edge), one contact between the two deepest points.
    static void BoxBox(BoxCollider3D a, BoxCollider3D b)
    {
        if (!Separation(a, b, out var n, out float overlap))
        {
            return;
        }
        int before = s_contactCount;
        float topOfB = Vector3.Dot(b.WorldCenter, n) + Reach(b, n);
        BoxCorners(a);
        for (int i = 0; i < 8; i++)
        {
            var p = s_points[i];
            float depth = topOfB - Vector3.Dot(p, n);
            if (depth >= -Margin && InsideGrown(b, p))
            {
                AddContact(a, b, p, n, MathF.Min(depth, overlap));
            }
        }
        float bottomOfA = Vector3.Dot(a.WorldCenter, n) - Reach(a, n);
        BoxCorners(b);
        for (int i = 0; i < 8; i++)
        {
            var p = s_points[i];
            float depth = Vector3.Dot(p, n) - bottomOfA;
            if (depth >= -Margin && InsideGrown(a, p))
            {
                AddContact(a, b, p, n, MathF.Min(depth, overlap));
            }
        }
        if (s_contactCount == before)
        {
            var deepA = Support(a, -n);
            var deepB = Support(b, n);
            AddContact(a, b, (deepA + deepB) * 0.5f, n, overlap);
        }
    }

    static Vector3 Support(BoxCollider3D box, Vector3 direction)
    {
        var h = box.HalfExtents;
        return box.WorldCenter
            + box.AxisX * (Vector3.Dot(box.AxisX, direction) >= 0 ? h.X : -h.X)
            + box.AxisY * (Vector3.Dot(box.AxisY, direction) >= 0 ? h.Y : -h.Y)
            + box.AxisZ * (Vector3.Dot(box.AxisZ, direction) >= 0 ? h.Z : -h.Z);
    }

    static void BoxOnPlane(BoxCollider3D box, PlaneCollider plane, bool flip)
    {
        for (int i = 0; i < 8; i++)
        {
            var p = s_points[i] = box.ToWorld(Corner(box.HalfExtents, i));
            float above = Vector3.Dot(p - plane.Point, plane.Normal);
            if (above > Margin)
            {
                continue;
            }
            if (flip)
            {
                AddContact(plane, box, p, -plane.Normal, -above);
            }
            else
            {
                AddContact(box, plane, p, plane.Normal, -above);
            }
        }
    }

    static Vector3 Corner(Vector3 h, int i) =>
        new((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z);

    static void AddContact(Collider a, Collider b, Vector3 point, Vector3 normal, float depth)
    {
        if (s_contactCount == s_contacts.Length)
        {
            Array.Resize(ref s_contacts, s_contacts.Length * 2);
        }
        ref var c = ref s_contacts[s_contactCount++];
        c = default;
        c.A = a;
        c.B = b;
        c.BodyA = a.AttachedBody;
        c.BodyB = b.AttachedBody;
        c.Point = point;
        c.Normal = normal;
        c.Depth = depth;
    }

    static Vector3 VelocityAt(RigidBody? body, Vector3 r) =>
        body is null ? Vector3.Zero : body.Velocity + Vector3.Cross(body.AngularVelocity, r);

    static Vector3 RelativeVelocity(ref PhysicsContact c) => VelocityAt(c.BodyA, c.RA) - VelocityAt(c.BodyB, c.RB);

    static void Prepare(ref PhysicsContact c, float step)
    {
        var a = c.BodyA;
        var b = c.BodyB;
        c.RA = a is null ? Vector3.Zero : c.Point - a.Position;
        c.RB = b is null ? Vector3.Zero : c.Point - b.Position;
        var n = c.Normal;
        var t1 = MathF.Abs(n.X) > 0.57f ? new Vector3(n.Y, -n.X, 0) : new Vector3(0, n.Z, -n.Y);
        t1 = Vector3.Normalize(t1);
        var t2 = Vector3.Cross(n, t1);
        c.Tangent1 = t1;
        c.Tangent2 = t2;
        c.MassN = EffectiveMass(a, b, c.RA, c.RB, n, out c.AngNA, out c.AngNB);
        c.MassT1 = EffectiveMass(a, b, c.RA, c.RB, t1, out c.AngT1A, out c.AngT1B);
        c.MassT2 = EffectiveMass(a, b, c.RA, c.RB, t2, out c.AngT2A, out c.AngT2B);
        var ma = c.A.material;
        var mb = c.B.material;
        float bounceA = ma?.bounciness ?? 0, bounceB = mb?.bounciness ?? 0;
        float frictionA = ma?.dynamicFriction ?? 0.6f, frictionB = mb?.dynamicFriction ?? 0.6f;
        c.Friction = (frictionA + frictionB) * 0.5f;
        float bounce = (bounceA + bounceB) * 0.5f;
        float approach = Vector3.Dot(RelativeVelocity(ref c), n);
        if (c.Depth < 0)
        {
            // Not touching yet: let the gap close within this step, no further.
            c.Target = c.Depth / step;
        }
        else
        {
            float push = Baumgarte / step * MathF.Max(c.Depth - Slop, 0);
            float rebound = approach < -BounceThreshold ? -bounce * approach : 0;
            c.Target = MathF.Max(push, rebound);
        }
    }

    static float EffectiveMass(RigidBody? a, RigidBody? b, Vector3 ra, Vector3 rb, Vector3 direction, out Vector3 angA, out Vector3 angB)
    {
        float k = 0;
        angA = Vector3.Zero;
        angB = Vector3.Zero;
        if (Solved(a))
        {
            angA = a.ApplyInverseInertia(Vector3.Cross(ra, direction));
            k += a.InverseMass + Vector3.Dot(Vector3.Cross(angA, ra), direction);
        }
        if (Solved(b))
        {
            angB = b.ApplyInverseInertia(Vector3.Cross(rb, direction));
            k += b.InverseMass + Vector3.Dot(Vector3.Cross(angB, rb), direction);
        }
        return k > 1e-9f ? 1 / k : 0;
    }

    // A sleeping body holds still like a static one: its velocities stay exactly zero until woken.
    static bool Solved([NotNullWhen(true)] RigidBody? body) => body is not null && !body.isKinematic && !body.Asleep;

    static void SolveContacts()
    {
        int iterations = SolverIterations;
        for (int it = 0; it < iterations; it++)
        {
            for (int i = 0; i < s_contactCount; i++)
            {
                ref var c = ref s_contacts[i];
                // Friction first, bounded by the normal impulse so far; then the normal.
                float limit = c.Friction * c.AccN;
                ApplyTangent(ref c, c.Tangent1, c.MassT1, c.AngT1A, c.AngT1B, ref c.AccT1, limit);
                ApplyTangent(ref c, c.Tangent2, c.MassT2, c.AngT2A, c.AngT2B, ref c.AccT2, limit);
                float vn = Vector3.Dot(RelativeVelocity(ref c), c.Normal);
                float lambda = (c.Target - vn) * c.MassN;
                float total = MathF.Max(c.AccN + lambda, 0);
                lambda = total - c.AccN;
                c.AccN = total;
                Apply(ref c, c.Normal * lambda, c.AngNA * lambda, c.AngNB * lambda);
            }
        }
    }

    static void ApplyTangent(ref PhysicsContact c, Vector3 t, float mass, Vector3 angA, Vector3 angB, ref float accumulated, float limit)
    {
        float vt = Vector3.Dot(RelativeVelocity(ref c), t);
        float lambda = -vt * mass;
        float total = Math.Clamp(accumulated + lambda, -limit, limit);
        lambda = total - accumulated;
        accumulated = total;
        Apply(ref c, t * lambda, angA * lambda, angB * lambda);
    }

    static void Apply(ref PhysicsContact c, Vector3 impulse, Vector3 angularA, Vector3 angularB)
    {
        var a = c.BodyA;
        if (Solved(a))
        {
            a.Velocity += impulse * a.InverseMass;
            a.AngularVelocity += angularA;
        }
        var b = c.BodyB;
        if (Solved(b))
        {
            b.Velocity -= impulse * b.InverseMass;
            b.AngularVelocity -= angularB;
        }
    }
}
