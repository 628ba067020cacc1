using System.Numerics;
using Platform.Engine;

namespace Platform.Physics;

/// <summary>
/// The float rigid-body world: every body and collider on an active node, stepped once per fixed
/// step while <see cref="PhysicsSettings.AutoSimulation"/> is on (or by <see cref="Simulate"/>).
/// Results need agree only on one machine: nothing here is deterministic across processors.
/// Main thread only.
/// </summary>
public static partial class PhysicsWorld
{
    static readonly List<RigidBody> s_bodies = new();
    static readonly List<Collider> s_colliders = new();
    static bool s_attachmentsDirty;

    /// <summary>Acceleration of every body that uses gravity.</summary>
    public static Vector3 gravity { get; set; } = new(0, -9.81f, 0);

    /// <summary>A body slower than this (units per second) for <see cref="SleepDelay"/> may sleep.</summary>
    public static float SleepLinearSpeed { get; set; } = 0.08f;

    /// <summary>A body turning slower than this (radians per second) for <see cref="SleepDelay"/> may sleep.</summary>
    public static float SleepAngularSpeed { get; set; } = 0.05f;

    /// <summary>Seconds a body must stay slow before it is put to sleep with its velocities exactly zero.</summary>
    public static float SleepDelay { get; set; } = 0.5f;

    /// <summary>Velocity passes of the contact solver per step.</summary>
    public static int SolverIterations { get; set; } = 10;

    /// <summary>Approach speed under which contacts do not bounce.</summary>
    public static float BounceThreshold { get; set; } = 1f;

    public static int BodyCount => s_bodies.Count;

    public static int ColliderCount => s_colliders.Count;

    internal static void MarkAttachmentsDirty() => s_attachmentsDirty = true;

    internal static void AddBody(RigidBody body)
    {
        if (!s_bodies.Contains(body))
        {
            s_bodies.Add(body);
            body.HasWritten = false;
            s_attachmentsDirty = true;
        }
    }

    internal static void RemoveBody(RigidBody body)
    {
        if (s_bodies.Remove(body))
        {
            s_attachmentsDirty = true;
        }
    }

    internal static void AddCollider(Collider collider)
    {
        if (!s_colliders.Contains(collider))
        {
            s_colliders.Add(collider);
            s_attachmentsDirty = true;
        }
    }

    internal static void RemoveCollider(Collider collider)
    {
        if (s_colliders.Remove(collider))
        {
            s_attachmentsDirty = true;
        }
    }

    /// <summary>Forgets every body and collider: a new engine world starts empty.</summary>
    internal static void Reset()
    {
        s_bodies.Clear();
        s_colliders.Clear();
        s_previousPairs.Clear();
        s_currentPairs.Clear();
        s_contactCount = 0;
        s_begins.Clear();
        s_attachmentsDirty = false;
        gravity = new Vector3(0, -9.81f, 0);
    }

    /// <summary>
    /// The nearest enabled collider (triggers included) that a ray meets within
    /// <paramref name="maxDistance"/>. A collider the ray starts inside is not met, so a ray cast
    /// from a body's centre passes through its own box.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        if (direction.LengthSquared() < 1e-20f || !(maxDistance >= 0))
        {
            return false;
        }
        direction = Vector3.Normalize(direction);
        Collider? best = null;
        float bestDistance = float.PositiveInfinity;
        Vector3 bestNormal = default;
        for (int i = 0; i < s_colliders.Count; i++)
        {
            var c = s_colliders[i];
            if (!c.enabled)
            {
                continue;
            }
            c.RefreshShape();
            if (c.Cast(origin, direction, maxDistance, out float d, out var n) && d < bestDistance)
            {
                best = c;
                bestDistance = d;
                bestNormal = n;
            }
        }
        if (best is null)
        {
            return false;
        }
        hit = new RaycastHit(best, origin + direction * bestDistance, bestNormal, bestDistance);
        return true;
    }

    static void RefreshAttachments()
    {
        if (!s_attachmentsDirty)
        {
            return;
        }
        s_attachmentsDirty = false;
        for (int i = 0; i < s_colliders.Count; i++)
        {
            var c = s_colliders[i];
            c.AttachedBody = FindBody(c.Node);
        }
        for (int i = 0; i < s_bodies.Count; i++)
        {
            SetInertia(s_bodies[i]);
        }
    }

    // The nearest body up the tree that is in the simulation.
    static RigidBody? FindBody(Node node)
    {
        for (Node? n = node; n is not null; n = n.Parent)
        {
            var body = n.GetComponent<RigidBody>();
            if (body is not null && s_bodies.Contains(body))
            {
                return body;
            }
        }
        return null;
    }

    // A solid box's inertia from the first solid box on the body's own node; else that of a unit ball.
    static void SetInertia(RigidBody body)
    {
        var size = Vector3.Zero;
        var box = body.Node.GetComponent<BoxCollider3D>();
        if (box is not null && !box.isTrigger)
        {
            size = Vector3.Abs(box.size * body.Node.LossyScale);
        }
        float m = body.mass;
        Vector3 inertia = size == Vector3.Zero
            ? new Vector3(0.1f * m)
            : new Vector3(
                m / 12f * (size.Y * size.Y + size.Z * size.Z),
                m / 12f * (size.X * size.X + size.Z * size.Z),
                m / 12f * (size.X * size.X + size.Y * size.Y));
        body.InverseInertiaLocal = new Vector3(Inverse(inertia.X), Inverse(inertia.Y), Inverse(inertia.Z));
    }

    static float Inverse(float v) => v > 1e-9f ? 1f / v : 0f;
}
