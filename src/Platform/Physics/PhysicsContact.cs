using System.Numerics;

namespace Platform.Physics;

/// <summary>One contact point of a step, with what the solver precomputes for it. The normal points from B to A.</summary>
internal struct PhysicsContact
{
    public Collider A;
    public Collider B;
    public RigidBody? BodyA;
    public RigidBody? BodyB;
    public Vector3 Point;
    public Vector3 Normal;
    public Vector3 Tangent1;
    public Vector3 Tangent2;
    public Vector3 RA;
    public Vector3 RB;
    public float Depth;

    // Angular responses: the inverse inertia applied to r × direction, per body and direction.
    public Vector3 AngNA;
    public Vector3 AngNB;
    public Vector3 AngT1A;
    public Vector3 AngT1B;
    public Vector3 AngT2A;
    public Vector3 AngT2B;
    public float MassN;
    public float MassT1;
    public float MassT2;
    public float Target;
    public float Friction;
    public float AccN;
    public float AccT1;
    public float AccT2;
}
