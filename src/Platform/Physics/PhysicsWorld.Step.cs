/*
 * Advances velocity first and then moves each body by the velocity the solver has left, so a
 * contact stops a body within the same step. The passes share the body and collider lists and talk
 * through fields on each body: its working pose, its velocities, the asleep flag and the pose last
 * written to its node. Contacts to report wait in s_begins until both colliders' nodes can be
 * told.
 */
using System.Numerics;
using Platform.Engine;

namespace Platform.Physics;

// One step, in this order: bodies read their nodes; velocities take gravity and forces; contacts
// are found and solved; positions move and are written to the nodes; slow bodies go to sleep;
// contacts that began are reported. The node is the truth for a body's pose between steps, so
// whatever moved a node (a reset, a kinematic tray) reaches the step that follows.
public static partial class PhysicsWorld
{
    static readonly List<(Collider A, Collider B, Vector3 Point, Vector3 Relative)> s_begins = new();

    /// <summary>Advances the world by <paramref name="step"/> seconds.</summary>
    public static void Simulate(float step)
    {
        // Written as a negation so that NaN is refused along with zero and negatives; ReadBodies
        // divides by step.
        if (!(step > 0))
        {
            return;
        }
        // Comes first because a changed body list, collider list or mass leaves AttachedBody and
        // the inverse inertias stale.
        RefreshAttachments();
        ReadBodies(step);
        IntegrateVelocities(step);
        for (int i = 0; i < s_colliders.Count; i++)
        {
            s_colliders[i].RefreshShape();
        }
        FindContacts(step);
        SolveContacts();
        IntegratePositions(step);
        SettleBodies(step);
        ReportBegins();
    }

    static void ReadBodies(float step)
    {
        for (int i = 0; i < s_bodies.Count; i++)
        {
            var b = s_bodies[i];
            var node = b.Node;
            var position = node.Position;
            var rotation = node.Rotation;
            if (b.isKinematic)
            {
                // A kinematic body's velocity is what its node moved since the last step.
                if (b.HasWritten)
                {
                    // Needs the previous pose, so a newly added body keeps its velocity for one
                    // step. Moving 0.1 units in a 0.02 s step gives 5 units per second.
                    b.Velocity = (position - b.Position) / step;
                    b.AngularVelocity = AngularDelta(b.Rotation, rotation) / step;
                }
                b.HasWritten = true;
            }
            else if (b.HasWritten && (position != b.WrittenPosition || rotation != b.WrittenRotation))
            {
                // The node differs from what IntegratePositions last left there, so something else
                // moved it and a sleeping body must respond.
                b.WakeUp();
            }
            b.Position = position;
            b.Rotation = rotation;
        }
    }

    static Vector3 AngularDelta(Quaternion from, Quaternion to)
    {
        var d = to * Quaternion.Conjugate(from);
        // q and -q are the same rotation; a non-negative W picks the shorter way, so a 350 degree
        // turn reads as 10 degrees backwards.
        if (d.W < 0)
        {
            d = new Quaternion(-d.X, -d.Y, -d.Z, -d.W);
        }
        var axis = new Vector3(d.X, d.Y, d.Z);
        float s = axis.Length();
        // With almost no turn the axis has no direction, and dividing by s would give NaN or
        // noise.
        if (s < 1e-9f)
        {
            return Vector3.Zero;
        }
        // s is the sine and W the cosine of half the angle, hence the doubling.
        float angle = 2 * MathF.Atan2(s, d.W);
        return axis / s * angle;
    }

    static void IntegrateVelocities(float step)
    {
        var g = gravity;
        for (int i = 0; i < s_bodies.Count; i++)
        {
            var b = s_bodies[i];
            if (b.isKinematic || b.Asleep)
            {
                // Dropped rather than kept, or forces would pile up and act all at once when the
                // body next moves.
                b.PendingForce = Vector3.Zero;
                b.PendingAcceleration = Vector3.Zero;
                continue;
            }
            var a = b.PendingAcceleration + b.PendingForce / b.mass;
            if (b.useGravity)
            {
                a += g;
            }
            // Dividing keeps damping stable: with non-negative drag, velocity shrinks but never
            // reverses. Drag 5 at a 0.02 s step divides by 1.1.
            b.Velocity = (b.Velocity + a * step) / (1 + b.drag * step);
            b.AngularVelocity /= 1 + b.angularDrag * step;
            b.PendingForce = Vector3.Zero;
            b.PendingAcceleration = Vector3.Zero;
        }
    }

    static void IntegratePositions(float step)
    {
        for (int i = 0; i < s_bodies.Count; i++)
        {
            var b = s_bodies[i];
            if (b.isKinematic || b.Asleep)
            {
                continue;
            }
            b.Position += b.Velocity * step;
            var w = b.AngularVelocity;
            var spin = new Quaternion(w.X, w.Y, w.Z, 0) * b.Rotation;
            var q = b.Rotation;
            // Adds half of spin times step, a first-order turn that slightly lengthens the
            // quaternion, so it is normalized each step.
            b.Rotation = Quaternion.Normalize(new Quaternion(
                q.X + 0.5f * step * spin.X,
                q.Y + 0.5f * step * spin.Y,
                q.Z + 0.5f * step * spin.Z,
                q.W + 0.5f * step * spin.W));
            var node = b.Node;
            node.SetPositionAndRotation(b.Position, b.Rotation);
            // Read back from the node, not copied from the body, so rounding inside the node isn't
            // taken by ReadBodies for an outside move.
            b.WrittenPosition = node.Position;
            b.WrittenRotation = node.Rotation;
            b.HasWritten = true;
        }
    }

    static void SettleBodies(float step)
    {
        float linear = SleepLinearSpeed * SleepLinearSpeed;
        float angular = SleepAngularSpeed * SleepAngularSpeed;
        for (int i = 0; i < s_bodies.Count; i++)
        {
            var b = s_bodies[i];
            if (b.isKinematic || b.Asleep)
            {
                continue;
            }
            b.Restless = b.Velocity.LengthSquared() > linear || b.AngularVelocity.LengthSquared() > angular;
            if (!b.Restless)
            {
                b.QuietTime += step;
                if (b.QuietTime >= SleepDelay)
                {
                    b.Sleep();
                }
            }
            else
            {
                // Quiet time must be unbroken; one fast step starts the count again.
                b.QuietTime = 0;
            }
        }
    }

    static void ReportBegins()
    {
        // Reported after the step so that receivers see the solved world; the list is taken
        // first because a receiver may remove colliders or start another step's worth of changes.
        for (int i = 0; i < s_begins.Count; i++)
        {
            var (a, b, point, relative) = s_begins[i];
            Deliver(a, b, point, relative);
            // The relative vector is negated so that each side gets it from its own point of view.
            Deliver(b, a, point, -relative);
        }
        s_begins.Clear();
    }

    static void Deliver(Collider self, Collider other, Vector3 point, Vector3 relative)
    {
        // Checked for each delivery, since an earlier receiver may have destroyed either collider.
        if (!self.IsAlive || !other.IsAlive)
        {
            return;
        }
        // A child collider's contact goes to the components on its body's node; without a body, to
        // those on its own.
        var node = self.AttachedBody?.Node ?? self.Node;
        var components = node.Components;
        Collision? collision = null;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is not ICollisionReceiver receiver || !c.IsAlive || c is Behaviour { Enabled: false })
            {
                continue;
            }
            collision ??= new Collision(other, point, relative);
            try
            {
                receiver.OnCollisionEnter(collision);
            }
            catch (Exception e)
            {
                // One failing receiver must not keep the rest from hearing of the contact or stop
                // s_begins from being cleared.
                EngineLog.Exception(e);
            }
        }
    }
}
