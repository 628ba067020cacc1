namespace Platform.FixedPhysics;

// The contact solver: sequential impulses over every contact of the step, in pair order, normal
// impulse then friction, for a fixed number of passes. Keep that order and the rounding of each
// line: a path depends on both. Nothing is carried between steps (no warm start), so a body's
// next step never depends on contacts it had before it was moved or reset.
public sealed partial class PhysicsSpace
{
    struct SolverContact
    {
        public FixedBody A;
        public FixedBody B;
        public Fixed64 InverseMassA;
        public Fixed64 InverseMassB;
        public FixedMatrix3x3 InverseInertiaA;
        public FixedMatrix3x3 InverseInertiaB;
        public FixedVector3 Normal;
        public FixedVector3 Tangent1;
        public FixedVector3 Tangent2;
        public FixedVector3 OffsetA;
        public FixedVector3 OffsetB;
        public Fixed64 NormalMass;
        public Fixed64 Tangent1Mass;
        public Fixed64 Tangent2Mass;
        public Fixed64 TargetSpeed;
        public Fixed64 Friction;
        public Fixed64 NormalImpulse;
        public Fixed64 Tangent1Impulse;
        public Fixed64 Tangent2Impulse;
    }

    // Position correction: this share of the overlap beyond the allowance (a quarter of the
    // pair's margin) is pushed out each step.
    static readonly Fixed64 CorrectionRate = Fixed64.FromDecimal(0.2m);

    // Sliding slower than this (units per second) holds with static friction; faster slides with kinetic.
    static readonly Fixed64 StaticFrictionSpeed = Fixed64.FromDecimal(0.2m);

    // Tangent choice: below this share of the normal on x the first tangent is taken across x.
    static readonly Fixed64 TangentSwitch = Fixed64.FromDecimal(0.57735m);

    SolverContact[] _contacts = new SolverContact[32];
    int _contactCount;

    void AddSolverContact(FixedBody a, FixedBody b, in ContactData contact, Fixed64 margin)
    {
        if (_contactCount == _contacts.Length)
        {
            Array.Resize(ref _contacts, _contacts.Length * 2);
        }
        ref var c = ref _contacts[_contactCount++];
        c = default;
        c.A = a;
        c.B = b;
        bool aMoves = a.IsActiveDynamic;
        bool bMoves = b.IsActiveDynamic;
        c.InverseMassA = aMoves ? a.InverseMass : Fixed64.Zero;
        c.InverseMassB = bMoves ? b.InverseMass : Fixed64.Zero;
        c.InverseInertiaA = aMoves ? a.InverseInertiaWorld : default;
        c.InverseInertiaB = bMoves ? b.InverseInertiaWorld : default;
        var n = contact.Normal;
        c.Normal = n;
        c.OffsetA = contact.Position - a.Position;
        c.OffsetB = contact.Position - b.Position;
        MakeTangents(n, out c.Tangent1, out c.Tangent2);
        c.NormalMass = EffectiveMass(c, n);
        c.Tangent1Mass = EffectiveMass(c, c.Tangent1);
        c.Tangent2Mass = EffectiveMass(c, c.Tangent2);

        var relative = RelativeVelocity(c);
        var approach = -FixedVector3.Dot(relative, n);
        var bounciness = (a.Material.Bounciness + b.Material.Bounciness) >> 1;
        var bounce = approach > CollisionSettings.BouncinessVelocityThreshold ? bounciness * approach : Fixed64.Zero;
        var allowance = margin >> 2;
        var overlap = contact.PenetrationDepth - allowance;
        var push = overlap > Fixed64.Zero ? overlap * CorrectionRate / TimeStepSettings.TimeStepDuration : Fixed64.Zero;
        c.TargetSpeed = Fixed64.Max(bounce, push);

        var slide1 = FixedVector3.Dot(relative, c.Tangent1);
        var slide2 = FixedVector3.Dot(relative, c.Tangent2);
        bool holds = slide1 * slide1 + slide2 * slide2 <= StaticFrictionSpeed * StaticFrictionSpeed;
        c.Friction = holds
            ? (a.Material.StaticFriction + b.Material.StaticFriction) >> 1
            : (a.Material.KineticFriction + b.Material.KineticFriction) >> 1;
    }

    void SolveContacts()
    {
        for (int pass = 0; pass < SolverIterations; pass++)
        {
            for (int i = 0; i < _contactCount; i++)
            {
                ref var c = ref _contacts[i];
                SolveNormal(ref c);
                SolveFriction(ref c);
            }
        }
        _contacts.AsSpan(0, _contactCount).Clear();
    }

    static void SolveNormal(ref SolverContact c)
    {
        var speed = FixedVector3.Dot(RelativeVelocity(c), c.Normal);
        var change = (c.TargetSpeed - speed) * c.NormalMass;
        var total = Fixed64.Max(c.NormalImpulse + change, Fixed64.Zero);
        change = total - c.NormalImpulse;
        c.NormalImpulse = total;
        if (!change.IsZero)
        {
            ApplyImpulse(c, c.Normal * change);
        }
    }

    static void SolveFriction(ref SolverContact c)
    {
        var relative = RelativeVelocity(c);
        var total1 = c.Tangent1Impulse - FixedVector3.Dot(relative, c.Tangent1) * c.Tangent1Mass;
        var total2 = c.Tangent2Impulse - FixedVector3.Dot(relative, c.Tangent2) * c.Tangent2Mass;
        var limit = c.Friction * c.NormalImpulse;
        var magnitude2 = total1 * total1 + total2 * total2;
        if (magnitude2 > limit * limit)
        {
            var magnitude = Fixed64.Sqrt(magnitude2);
            var scale = magnitude.IsZero ? Fixed64.Zero : limit / magnitude;
            total1 *= scale;
            total2 *= scale;
        }
        var change1 = total1 - c.Tangent1Impulse;
        var change2 = total2 - c.Tangent2Impulse;
        c.Tangent1Impulse = total1;
        c.Tangent2Impulse = total2;
        if (!change1.IsZero || !change2.IsZero)
        {
            ApplyImpulse(c, c.Tangent1 * change1 + c.Tangent2 * change2);
        }
    }

    // The impulse pushes B along it and A against it.
    static void ApplyImpulse(in SolverContact c, in FixedVector3 impulse)
    {
        if (!c.InverseMassA.IsZero)
        {
            c.A.LinearVelocityField -= impulse * c.InverseMassA;
            c.A.AngularVelocityField -= c.InverseInertiaA.Transform(FixedVector3.Cross(c.OffsetA, impulse));
        }
        if (!c.InverseMassB.IsZero)
        {
            c.B.LinearVelocityField += impulse * c.InverseMassB;
            c.B.AngularVelocityField += c.InverseInertiaB.Transform(FixedVector3.Cross(c.OffsetB, impulse));
        }
    }

    // B's velocity at the contact less A's.
    static FixedVector3 RelativeVelocity(in SolverContact c)
    {
        var a = c.A.LinearVelocityField + FixedVector3.Cross(c.A.AngularVelocityField, c.OffsetA);
        var b = c.B.LinearVelocityField + FixedVector3.Cross(c.B.AngularVelocityField, c.OffsetB);
        return b - a;
    }

    static Fixed64 EffectiveMass(in SolverContact c, in FixedVector3 direction)
    {
        var armA = FixedVector3.Cross(c.OffsetA, direction);
        var armB = FixedVector3.Cross(c.OffsetB, direction);
        var k = c.InverseMassA + c.InverseMassB
            + FixedVector3.Dot(c.InverseInertiaA.Transform(armA), armA)
            + FixedVector3.Dot(c.InverseInertiaB.Transform(armB), armB);
        return k > Fixed64.Zero ? Fixed64.One / k : Fixed64.Zero;
    }

    static void MakeTangents(in FixedVector3 n, out FixedVector3 t1, out FixedVector3 t2)
    {
        t1 = Fixed64.Abs(n.X) >= TangentSwitch
            ? FixedVector3.Normalize(new FixedVector3(n.Y, -n.X, Fixed64.Zero))
            : FixedVector3.Normalize(new FixedVector3(Fixed64.Zero, n.Z, -n.Y));
        t2 = FixedVector3.Cross(n, t1);
    }
}
