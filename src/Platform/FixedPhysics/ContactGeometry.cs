namespace Platform.FixedPhysics;

// Distances, normals and times of impact between spheres and boxes, in Q32.32. Every product here
// multiplies at most two lengths, so lengths up to about 46,000 units stay inside the range.
internal static class ContactGeometry
{
    // Conservative advancement toward a box gives up after this many moves and keeps the last
    // (still safe) time: the body then stops short of the box rather than passing it.
    const int AdvanceSteps = 16;

    /// <summary>The gap between two spheres (negative when they overlap) and the unit normal from a to b.</summary>
    public static Fixed64 SphereSphere(in FixedVector3 ca, Fixed64 ra, in FixedVector3 cb, Fixed64 rb, out FixedVector3 normal)
    {
        var offset = cb - ca;
        var length = offset.Length();
        if (length.IsZero)
        {
            normal = FixedVector3.UnitY;
        }
        else
        {
            normal = offset / length;
        }
        return length - ra - rb;
    }

    /// <summary>
    /// Whether a vector is shorter than <paramref name="limit"/>, in the very sense of
    /// <c>length &lt; limit</c> with the floored square root: floor(√(d·2^32)) &lt; t exactly when
    /// d·2^32 &lt; t² on the raw values. No root is taken.
    /// </summary>
    public static bool ShorterThan(in FixedVector3 v, Fixed64 limit)
    {
        if (limit <= Fixed64.Zero)
        {
            return false;
        }
        var squared = FixedVector3.Dot(v, v);
        return ((UInt128)(ulong)squared.RawValue << Fixed64.FractionBits) < (UInt128)(ulong)limit.RawValue * (ulong)limit.RawValue;
    }

    /// <summary>The offset from the box to the sphere's centre, outside the box, in the box's axes (zero inside).</summary>
    public static FixedVector3 OutsideBox(in FixedVector3 centre, BoxBody box)
    {
        var local = box.Rotation.TransformTransposed(centre - box.Position);
        var h = box.HalfExtents;
        var clamped = new FixedVector3(Fixed64.Clamp(local.X, -h.X, h.X), Fixed64.Clamp(local.Y, -h.Y, h.Y), Fixed64.Clamp(local.Z, -h.Z, h.Z));
        return local - clamped;
    }

    /// <summary>
    /// The gap between a sphere and a box (negative when they overlap), the unit normal from the box
    /// toward the sphere and the point of the box's surface nearest the sphere's centre.
    /// </summary>
    public static Fixed64 SphereBox(in FixedVector3 centre, Fixed64 radius, BoxBody box, out FixedVector3 normal, out FixedVector3 surfacePoint)
    {
        var rotation = box.Rotation;
        var local = rotation.TransformTransposed(centre - box.Position);
        var h = box.HalfExtents;
        var clamped = new FixedVector3(Fixed64.Clamp(local.X, -h.X, h.X), Fixed64.Clamp(local.Y, -h.Y, h.Y), Fixed64.Clamp(local.Z, -h.Z, h.Z));
        var outside = local - clamped;
        Fixed64 distance;
        FixedVector3 localNormal;
        if (!outside.IsZero)
        {
            distance = outside.Length();
            localNormal = distance.IsZero ? FixedVector3.UnitY : outside / distance;
        }
        else
        {
            // Inside: leave through the nearest face (x before y before z on a tie).
            var dx = h.X - Fixed64.Abs(local.X);
            var dy = h.Y - Fixed64.Abs(local.Y);
            var dz = h.Z - Fixed64.Abs(local.Z);
            if (dx <= dy && dx <= dz)
            {
                localNormal = new FixedVector3(local.X.IsNegative ? -Fixed64.One : Fixed64.One, Fixed64.Zero, Fixed64.Zero);
                clamped.X = local.X.IsNegative ? -h.X : h.X;
                distance = -dx;
            }
            else if (dy <= dz)
            {
                localNormal = new FixedVector3(Fixed64.Zero, local.Y.IsNegative ? -Fixed64.One : Fixed64.One, Fixed64.Zero);
                clamped.Y = local.Y.IsNegative ? -h.Y : h.Y;
                distance = -dy;
            }
            else
            {
                localNormal = new FixedVector3(Fixed64.Zero, Fixed64.Zero, local.Z.IsNegative ? -Fixed64.One : Fixed64.One);
                clamped.Z = local.Z.IsNegative ? -h.Z : h.Z;
                distance = -dz;
            }
        }
        normal = rotation.Transform(localNormal);
        surfacePoint = box.Position + rotation.Transform(clamped);
        return distance - radius;
    }

    /// <summary>
    /// The fraction of <paramref name="motion"/> (b's displacement relative to a over the step) after
    /// which the two spheres' gap first shrinks to <paramref name="stop"/>; one when it does not
    /// within the step. Worked in lengths along the unit direction of motion, so a short motion
    /// never divides a long distance.
    /// </summary>
    public static Fixed64 SphereSphereImpact(in FixedVector3 ca, Fixed64 ra, in FixedVector3 cb, Fixed64 rb, in FixedVector3 motion, Fixed64 stop)
    {
        var travel = motion.Length();
        if (travel.IsZero)
        {
            return Fixed64.One;
        }
        var direction = motion / travel;
        var p = cb - ca;
        var along = FixedVector3.Dot(p, direction);
        if (along >= Fixed64.Zero)
        {
            return Fixed64.One;
        }
        var across = p - direction * along;
        var reach = ra + rb + stop;
        var reach2 = reach * reach;
        var across2 = FixedVector3.Dot(across, across);
        if (across2 >= reach2)
        {
            return Fixed64.One;
        }
        var distance = -along - Fixed64.Sqrt(reach2 - across2);
        if (distance >= travel)
        {
            return Fixed64.One;
        }
        return distance <= Fixed64.Zero ? Fixed64.Zero : distance / travel;
    }

    /// <summary>
    /// The same for a sphere moving by <paramref name="motion"/> relative to a box, by conservative
    /// advancement: each move covers the current gap less the stop distance, so the sphere never
    /// comes closer than <paramref name="stop"/>; <paramref name="tolerance"/> is how near is near enough.
    /// </summary>
    public static Fixed64 SphereBoxImpact(in FixedVector3 centre, Fixed64 radius, BoxBody box, in FixedVector3 motion, Fixed64 stop, Fixed64 tolerance)
    {
        var speed = motion.Length();
        if (speed.IsZero)
        {
            return Fixed64.One;
        }
        var time = Fixed64.Zero;
        for (int i = 0; i < AdvanceSteps; i++)
        {
            var gap = SphereBox(centre + motion * time, radius, box, out var normal, out _);
            if (gap - stop <= tolerance)
            {
                // Near enough; but a sphere that is already leaving the box is not stopped.
                return FixedVector3.Dot(normal, motion) < Fixed64.Zero ? time : Fixed64.One;
            }
            var advance = gap - stop;
            if (advance >= speed * (Fixed64.One - time))
            {
                return Fixed64.One;
            }
            time += advance / speed;
        }
        return time;
    }
}
