namespace Platform.FixedPhysics;

// One step. What must not change, because stored shot paths replay only on identical steps:
// - the stage order in Step;
// - candidate pairs sorted by key (the two bodies' entry numbers, lower first) before the narrow
//   phase, so that the solver meets a body's contacts in the order of the bodies it touches and
//   never in an order that depends on the tree, on other moving bodies or on which pooled body it is;
// - the solver's pass order (every contact in pair order, normal then friction, each pass);
// - no state carried from one step to the next but each body's pose and velocities and which
//   pairs are touching (the last only feeds events): no cached impulses, no sleeping counters;
// - integers only: nothing in these stages may use float or double.
public sealed partial class PhysicsSpace
{
    struct Candidate
    {
        public FixedBody A;
        public FixedBody B;
        public CollisionRule Rule;
    }

    struct TouchingPair
    {
        public ulong Key;
        public FixedBody A;
        public FixedBody B;
        public CollisionRule Rule;
    }

    struct PendingEvent
    {
        public FixedBody A;
        public FixedBody B;
        public CollisionRule Rule;
        public ContactData Contact;
    }

    struct ImpactPair
    {
        public FixedBody A;
        public FixedBody B;
        public Fixed64 Margin;
    }

    // A pair's contact margin is this fraction (a shift) of the smaller feature of its two shapes:
    // surfaces closer than it touch. Moves that would end nearer stop at half of it.
    const int MarginShift = 6;

    // Below this distance of |q|² from one the cheap renormalisation is exact to the last bits that matter.
    static readonly Fixed64 NearUnit = Fixed64.FromDecimal(0.001m);

    // About a thousandth of a unit: far above the rounding of an impact test, far below any gap that matters.
    static readonly Fixed64 ImpactSlack = Fixed64.FromRaw(1L << 22);

    // A trigger is swept along the sphere's last move in samples this fraction of its radius apart.
    const int SweepSampleShift = 1;
    const int MaxSweepSamples = 32;

    FixedBody[] _active = new FixedBody[16];
    int _activeCount;
    int[] _queryResults = new int[32];
    // Candidates stay where they were found; the sort orders their keys and, with them, their indices.
    ulong[] _candidateKeys = new ulong[64];
    int[] _candidateOrder = new int[64];
    Candidate[] _candidates = new Candidate[64];
    int _candidateCount;
    TouchingPair[] _touching = new TouchingPair[64];
    int _touchingCount;
    TouchingPair[] _nextTouching = new TouchingPair[64];
    int _nextTouchingCount;
    ImpactPair[] _impactPairs = new ImpactPair[64];
    int _impactCount;
    PendingEvent[] _created = new PendingEvent[16];
    int _createdCount;
    PendingEvent[] _ended = new PendingEvent[16];
    int _endedCount;

    void Step()
    {
        _inStep = true;
        try
        {
            ApplyBufferedChanges();   // 1. bodies added and removed from inside the last step
            CollectActiveBodies();    // 2. activity: the awake dynamic bodies, in entry order
            ApplyGravity();           // 3. forces
            UpdateBoundingBoxes();    // 4. swept bounds of the bodies that move or were placed
            FindCandidatePairs();     // 5. broad phase: refit, query, rules, sort
            UpdateContacts();         // 6. narrow phase and pair persistence
            SolveContacts();          // 7. velocity solver: restitution and friction
            UpdatePositions();        // 8. times of impact, integration, pose notices
            DeliverEvents();          // 9. contact created, then collision ended, in pair order
            StepCount++;              // 10. end of step
        }
        finally
        {
            _inStep = false;
        }
    }

    void CollectActiveBodies()
    {
        _activeCount = 0;
        for (int i = 0; i < _dynamic.Count; i++)
        {
            var body = _dynamic[i];
            if (!body.IsActiveDynamic)
            {
                continue;
            }
            body.InverseInertiaWorld = body.ComputeInverseInertiaWorld();
            body.TimeOfImpact = Fixed64.One;
            _active[_activeCount++] = body;
        }
    }

    void ApplyGravity()
    {
        var dt = TimeStepSettings.TimeStepDuration;
        for (int i = 0; i < _activeCount; i++)
        {
            var body = _active[i];
            var gravity = body.PersonalGravity ?? Gravity;
            body.LinearVelocityField += gravity * dt;
        }
    }

    // Dynamic bodies every step; a kinematic body only while it is watched (placed since the last
    // step, or moving): the rest keep the bounds they have.
    void UpdateBoundingBoxes()
    {
        var dt = TimeStepSettings.TimeStepDuration;
        for (int i = 0; i < _dynamic.Count; i++)
        {
            var body = _dynamic[i];
            var shape = body.ShapeBounds;
            if (!body.IsActiveDynamic)
            {
                SetSweptBounds(body, shape);
                continue;
            }
            var swept = BoundingBox.Merge(shape, shape.Translated(body.LinearVelocityField * dt));
            // Triggers are tested along the last move, so the bounds cover where it began.
            swept = BoundingBox.Merge(swept, shape.Translated(body.PreviousPosition - body.Position));
            SetSweptBounds(body, swept.Expanded(body.FeatureSize >> MarginShift));
        }
        for (int i = 0; i < _watched.Count; i++)
        {
            var body = _watched[i];
            if (!ReferenceEquals(body.Space, this))
            {
                continue;
            }
            var shape = body.ShapeBounds;
            SetSweptBounds(body, body.LinearVelocityField.IsZero ? shape : BoundingBox.Merge(shape, shape.Translated(body.LinearVelocityField * dt)));
        }
    }

    void SetSweptBounds(FixedBody body, in BoundingBox bounds)
    {
        if (!bounds.Min.Equals(body.SweptBounds.Min) || !bounds.Max.Equals(body.SweptBounds.Max))
        {
            body.SweptBounds = bounds;
            BroadPhase.MarkChanged(body);
        }
    }

    void FindCandidatePairs()
    {
        BroadPhase.Refit();
        _candidateCount = 0;
        for (int i = 0; i < _activeCount; i++)
        {
            var body = _active[i];
            int hits = BroadPhase.Query(body.SweptBounds, ref _queryResults, 0);
            for (int h = 0; h < hits; h++)
            {
                var other = BroadPhase.BodyOf(_queryResults[h]);
                if (ReferenceEquals(other, body) || (other.IsActiveDynamic && other.Sequence < body.Sequence))
                {
                    continue;
                }
                var rule = CollisionSettings.RuleFor(body, other);
                if (rule >= CollisionRule.NoNarrowPhasePair)
                {
                    continue;
                }
                AddCandidate(body, other, rule);
            }
        }
        _candidateKeys.AsSpan(0, _candidateCount).Sort(_candidateOrder.AsSpan(0, _candidateCount));
    }

    void AddCandidate(FixedBody a, FixedBody b, CollisionRule rule)
    {
        if (_candidateCount == _candidates.Length)
        {
            Array.Resize(ref _candidates, _candidates.Length * 2);
            Array.Resize(ref _candidateKeys, _candidateKeys.Length * 2);
            Array.Resize(ref _candidateOrder, _candidateOrder.Length * 2);
        }
        if (a.Sequence > b.Sequence)
        {
            (a, b) = (b, a);
        }
        _candidateKeys[_candidateCount] = KeyOf(a, b);
        _candidateOrder[_candidateCount] = _candidateCount;
        _candidates[_candidateCount] = new Candidate { A = a, B = b, Rule = rule };
        _candidateCount++;
    }

    static ulong KeyOf(FixedBody a, FixedBody b) => ((ulong)a.Sequence << 32) | b.Sequence;

    // Walks last step's touching pairs and this step's candidates together, both in key order, so
    // that every event and every contact comes out in key order.
    void UpdateContacts()
    {
        _contactCount = 0;
        _impactCount = 0;
        _nextTouchingCount = 0;
        int i = 0;
        int j = 0;
        while (i < _touchingCount || j < _candidateCount)
        {
            if (j == _candidateCount || (i < _touchingCount && _touching[i].Key < _candidateKeys[j]))
            {
                ref var old = ref _touching[i++];
                if (IsStale(old) || old.A.IsActiveDynamic || old.B.IsActiveDynamic)
                {
                    QueueEvent(ref _ended, ref _endedCount, old.A, old.B, old.Rule, default);
                }
                else
                {
                    // Neither body moves: the contact stands as it was.
                    KeepTouching(old.Key, old.A, old.B, old.Rule);
                }
                continue;
            }
            bool wasTouching = i < _touchingCount && _touching[i].Key == _candidateKeys[j];
            if (wasTouching)
            {
                i++;
            }
            UpdatePair(_candidateKeys[j], _candidates[_candidateOrder[j]], wasTouching);
            j++;
        }
        int oldCount = _touchingCount;
        (_touching, _nextTouching) = (_nextTouching, _touching);
        _touchingCount = _nextTouchingCount;
        _nextTouching.AsSpan(0, oldCount).Clear();
        _candidates.AsSpan(0, _candidateCount).Clear();
    }

    bool IsStale(in TouchingPair pair) =>
        !ReferenceEquals(pair.A.Space, this) || !ReferenceEquals(pair.B.Space, this) || KeyOf(pair.A, pair.B) != pair.Key;

    void UpdatePair(ulong key, in Candidate pair, bool wasTouching)
    {
        if (pair.Rule == CollisionRule.NoNarrowPhaseUpdate)
        {
            if (wasTouching)
            {
                KeepTouching(key, pair.A, pair.B, pair.Rule);
            }
            return;
        }
        var margin = Fixed64.Max(Fixed64.Min(pair.A.FeatureSize, pair.B.FeatureSize) >> MarginShift, Fixed64.Epsilon);
        bool trigger = pair.Rule == CollisionRule.NoSolver;
        if (FindTouching(pair.A, pair.B, trigger, margin, out var contact))
        {
            if (!wasTouching)
            {
                QueueEvent(ref _created, ref _createdCount, pair.A, pair.B, pair.Rule, contact);
            }
            KeepTouching(key, pair.A, pair.B, pair.Rule);
            if (!trigger)
            {
                AddSolverContact(pair.A, pair.B, contact, margin);
                WakeIfHit(pair.A, pair.B);
            }
            return;
        }
        if (wasTouching)
        {
            QueueEvent(ref _ended, ref _endedCount, pair.A, pair.B, pair.Rule, default);
        }
        if (!trigger)
        {
            if (_impactCount == _impactPairs.Length)
            {
                Array.Resize(ref _impactPairs, _impactPairs.Length * 2);
            }
            _impactPairs[_impactCount++] = new ImpactPair { A = pair.A, B = pair.B, Margin = margin };
        }
    }

    void KeepTouching(ulong key, FixedBody a, FixedBody b, CollisionRule rule)
    {
        if (_nextTouchingCount == _nextTouching.Length)
        {
            Array.Resize(ref _nextTouching, _nextTouching.Length * 2);
        }
        _nextTouching[_nextTouchingCount++] = new TouchingPair { Key = key, A = a, B = b, Rule = rule };
    }

    // A sleeping dynamic body that an awake one touches wakes for the next step; until then it
    // stands still and takes no impulse.
    static void WakeIfHit(FixedBody a, FixedBody b)
    {
        if (a.IsDynamic && a.Island is { IsActive: false } ia && b.IsActiveDynamic)
        {
            ia.IsActive = true;
        }
        else if (b.IsDynamic && b.Island is { IsActive: false } ib && a.IsActiveDynamic)
        {
            ib.IsActive = true;
        }
    }

    static void QueueEvent(ref PendingEvent[] list, ref int count, FixedBody a, FixedBody b, CollisionRule rule, in ContactData contact)
    {
        if (count == list.Length)
        {
            Array.Resize(ref list, list.Length * 2);
        }
        list[count++] = new PendingEvent { A = a, B = b, Rule = rule, Contact = contact };
    }

    /// <summary>
    /// Whether two bodies touch (their gap is below the margin) at their current poses, and if so
    /// the contact; for a trigger, the closest the moving sphere came along its last move. Shapes
    /// that do not meet here (box–box) never touch. The far test takes no root and answers exactly
    /// as comparing the gap would.
    /// </summary>
    static bool FindTouching(FixedBody a, FixedBody b, bool swept, Fixed64 margin, out ContactData contact)
    {
        if (a is SphereBody sa && b is SphereBody sb)
        {
            var ca = sa.Position;
            var cb = sb.Position;
            if (swept)
            {
                if (sa.IsActiveDynamic)
                {
                    ca = ClosestOnMove(sa, cb);
                }
                else
                {
                    cb = ClosestOnMove(sb, ca);
                }
            }
            if (!ContactGeometry.ShorterThan(cb - ca, sa.Radius + sb.Radius + margin))
            {
                contact = default;
                return false;
            }
            var gap = ContactGeometry.SphereSphere(ca, sa.Radius, cb, sb.Radius, out var normal);
            var position = ca + normal * (sa.Radius + (gap >> 1));
            contact = new ContactData(position, normal, -gap);
            return true;
        }
        if (a is SphereBody sphereA && b is BoxBody boxB)
        {
            return SphereBoxTouching(sphereA, boxB, swept, sphereFirst: true, margin, out contact);
        }
        if (a is BoxBody boxA && b is SphereBody sphereB)
        {
            return SphereBoxTouching(sphereB, boxA, swept, sphereFirst: false, margin, out contact);
        }
        contact = default;
        return false;
    }

    static bool SphereBoxTouching(SphereBody sphere, BoxBody box, bool swept, bool sphereFirst, Fixed64 margin, out ContactData contact)
    {
        bool sweeps = swept && sphere.IsActiveDynamic;
        if (!sweeps)
        {
            var outside = ContactGeometry.OutsideBox(sphere.Position, box);
            if (!outside.IsZero && !ContactGeometry.ShorterThan(outside, sphere.Radius + margin))
            {
                contact = default;
                return false;
            }
        }
        contact = SphereBoxContact(sphere, box, sweeps, sphereFirst);
        return -contact.PenetrationDepth < margin;
    }

    static ContactData SphereBoxContact(SphereBody sphere, BoxBody box, bool swept, bool sphereFirst)
    {
        var centre = sphere.Position;
        var gap = ContactGeometry.SphereBox(centre, sphere.Radius, box, out var normal, out var surface);
        if (swept)
        {
            var start = sphere.PreviousPosition;
            var move = centre - start;
            int samples = SweepSamples(move, sphere.Radius);
            for (int k = 1; k < samples; k++)
            {
                var at = start + move * (Fixed64.FromInt(k) / samples);
                var sampleGap = ContactGeometry.SphereBox(at, sphere.Radius, box, out var sampleNormal, out var sampleSurface);
                if (sampleGap < gap)
                {
                    gap = sampleGap;
                    normal = sampleNormal;
                    surface = sampleSurface;
                    centre = at;
                }
            }
        }
        var sphereSurface = centre - normal * sphere.Radius;
        var position = new FixedVector3((surface.X + sphereSurface.X) >> 1, (surface.Y + sphereSurface.Y) >> 1, (surface.Z + sphereSurface.Z) >> 1);
        return new ContactData(position, sphereFirst ? -normal : normal, -gap);
    }

    // Samples along a move, end included: enough that no two are more than half a radius apart.
    static int SweepSamples(in FixedVector3 move, Fixed64 radius)
    {
        var spacing = radius >> SweepSampleShift;
        var length = move.Length();
        if (spacing.IsZero || length >= spacing * (MaxSweepSamples - 1))
        {
            return MaxSweepSamples;
        }
        var count = length / spacing;
        return (int)(count.RawValue >> Fixed64.FractionBits) + 2;
    }

    // The point of a sphere's last move nearest another centre.
    static FixedVector3 ClosestOnMove(SphereBody sphere, in FixedVector3 target)
    {
        var start = sphere.PreviousPosition;
        var move = sphere.Position - start;
        var toward = FixedVector3.Dot(target - start, move);
        if (toward <= Fixed64.Zero)
        {
            return start;
        }
        var length2 = FixedVector3.Dot(move, move);
        if (toward >= length2)
        {
            return sphere.Position;
        }
        return start + move * (toward / length2);
    }

    void UpdatePositions()
    {
        var dt = TimeStepSettings.TimeStepDuration;
        FindTimesOfImpact(dt);
        for (int i = 0; i < _dynamic.Count; i++)
        {
            var body = _dynamic[i];
            if (body.IsActiveDynamic)
            {
                Move(body, dt);
            }
        }
        int watched = _watched.Count;
        for (int i = 0; i < watched; i++)
        {
            var body = _watched[i];
            if (ReferenceEquals(body.Space, this) && body.IsMovingKinematic)
            {
                Move(body, dt);
            }
        }
        // Kinematic bodies that stand still drop off the list until they are placed or set moving again.
        int kept = 0;
        for (int i = 0; i < _watched.Count; i++)
        {
            var body = _watched[i];
            if (ReferenceEquals(body.Space, this) && body.IsMovingKinematic)
            {
                _watched[kept++] = body;
            }
            else
            {
                body.Watched = false;
            }
        }
        _watched.RemoveRange(kept, _watched.Count - kept);
    }

    void Move(FixedBody body, Fixed64 dt)
    {
        var move = body.LinearVelocityField * dt;
        if (body.IsDynamic && body.TimeOfImpact < Fixed64.One)
        {
            move *= body.TimeOfImpact;
        }
        var orientation = body.Orientation;
        var spin = body.AngularVelocityField;
        bool rotated = !spin.IsZero;
        if (rotated)
        {
            var rate = new FixedQuaternion(spin.X, spin.Y, spin.Z, Fixed64.Zero) * orientation;
            var half = dt >> 1;
            orientation = Renormalize(new FixedQuaternion(
                orientation.X + rate.X * half,
                orientation.Y + rate.Y * half,
                orientation.Z + rate.Z * half,
                orientation.W + rate.W * half));
        }
        body.Integrate(move, orientation, rotated);
        try
        {
            body.RaisePoseUpdated();
        }
        catch (Exception e)
        {
            Guarded(e);
        }
    }

    // Back to unit length after one step's turn, which leaves the length within a hair of one:
    // q × (3 − |q|²) / 2, one Newton step toward 1/|q|, needs neither a root nor a division. A
    // quaternion far from unit length (set so by the host) goes through the full normalisation.
    static FixedQuaternion Renormalize(in FixedQuaternion q)
    {
        var lengthSquared = q.LengthSquared();
        var error = Fixed64.One - lengthSquared;
        if (Fixed64.Abs(error) > NearUnit)
        {
            return FixedQuaternion.Normalize(q);
        }
        var scale = Fixed64.One + (error >> 1);
        return new FixedQuaternion(q.X * scale, q.Y * scale, q.Z * scale, q.W * scale);
    }

    // Each awake body's move is cut short at the first solid body it would reach. Pairs already
    // touching were left to the solver; a body whose solved move leaves the bounds it was paired
    // in looks again along the move it will really make.
    void FindTimesOfImpact(Fixed64 dt)
    {
        for (int i = 0; i < _impactCount; i++)
        {
            ref var pair = ref _impactPairs[i];
            var motion = MoveOf(pair.B, dt) - MoveOf(pair.A, dt);
            if (motion.IsZero)
            {
                continue;
            }
            var time = TimeOfImpact(pair.A, pair.B, motion, pair.Margin);
            if (time < Fixed64.One)
            {
                LimitMove(pair.A, time);
                LimitMove(pair.B, time);
            }
        }
        _impactPairs.AsSpan(0, _impactCount).Clear();
        for (int i = 0; i < _activeCount; i++)
        {
            var body = _active[i];
            var shape = body.ShapeBounds;
            var reach = BoundingBox.Merge(shape, shape.Translated(body.LinearVelocityField * dt));
            if (body.SweptBounds.Contains(reach))
            {
                continue;
            }
            int hits = BroadPhase.Query(reach.Expanded(body.FeatureSize >> MarginShift), ref _queryResults, 0);
            for (int h = 0; h < hits; h++)
            {
                var other = BroadPhase.BodyOf(_queryResults[h]);
                if (ReferenceEquals(other, body) || CollisionSettings.RuleFor(body, other) != CollisionRule.Normal)
                {
                    continue;
                }
                var margin = Fixed64.Max(Fixed64.Min(body.FeatureSize, other.FeatureSize) >> MarginShift, Fixed64.Epsilon);
                if (FindTouching(body, other, swept: false, margin, out _))
                {
                    continue;
                }
                var time = TimeOfImpact(other, body, MoveOf(body, dt) - MoveOf(other, dt), margin);
                if (time < Fixed64.One)
                {
                    LimitMove(body, time);
                }
            }
        }
    }

    static FixedVector3 MoveOf(FixedBody body, Fixed64 dt) =>
        body.IsActiveDynamic || !body.IsDynamic ? body.LinearVelocityField * dt : FixedVector3.Zero;

    static void LimitMove(FixedBody body, Fixed64 time)
    {
        if (body.IsActiveDynamic && time < body.TimeOfImpact)
        {
            body.TimeOfImpact = time;
        }
    }

    // The fraction of the step after which b, moving by motion relative to a, comes within half a
    // margin of a. A pair farther apart than the move's Manhattan length (never shorter than the
    // move) plus a slack far above any rounding is answered at once: the full test would find no
    // impact for it either.
    static Fixed64 TimeOfImpact(FixedBody a, FixedBody b, in FixedVector3 motion, Fixed64 margin)
    {
        var stop = margin >> 1;
        var reach = motion.ManhattanLength() + stop + ImpactSlack;
        if (a is SphereBody sa && b is SphereBody sb)
        {
            if (!ContactGeometry.ShorterThan(sb.Position - sa.Position, sa.Radius + sb.Radius + reach))
            {
                return Fixed64.One;
            }
            return ContactGeometry.SphereSphereImpact(sa.Position, sa.Radius, sb.Position, sb.Radius, motion, stop);
        }
        if (b is SphereBody movingSphere && a is BoxBody box)
        {
            if (!ContactGeometry.ShorterThan(ContactGeometry.OutsideBox(movingSphere.Position, box), movingSphere.Radius + reach))
            {
                return Fixed64.One;
            }
            return ContactGeometry.SphereBoxImpact(movingSphere.Position, movingSphere.Radius, box, motion, stop, margin >> 3);
        }
        if (a is SphereBody sphere && b is BoxBody movingBox)
        {
            if (!ContactGeometry.ShorterThan(ContactGeometry.OutsideBox(sphere.Position, movingBox), sphere.Radius + reach))
            {
                return Fixed64.One;
            }
            return ContactGeometry.SphereBoxImpact(sphere.Position, sphere.Radius, movingBox, -motion, stop, margin >> 3);
        }
        return Fixed64.One;
    }

    void DeliverEvents()
    {
        for (int i = 0; i < _createdCount; i++)
        {
            ref var e = ref _created[i];
            var pair = new CollisionPair(e.A, e.B, e.Rule);
            RaiseCreated(e.A, e.B, pair, e.Contact);
            RaiseCreated(e.B, e.A, pair, e.Contact);
        }
        for (int i = 0; i < _endedCount; i++)
        {
            ref var e = ref _ended[i];
            var pair = new CollisionPair(e.A, e.B, e.Rule);
            RaiseEnded(e.A, e.B, pair);
            RaiseEnded(e.B, e.A, pair);
        }
        _created.AsSpan(0, _createdCount).Clear();
        _ended.AsSpan(0, _endedCount).Clear();
        _createdCount = 0;
        _endedCount = 0;
    }

    static void RaiseCreated(FixedBody sender, FixedBody other, in CollisionPair pair, in ContactData contact)
    {
        try
        {
            sender.RaiseContactCreated(other, pair, contact);
        }
        catch (Exception e)
        {
            Guarded(e);
        }
    }

    static void RaiseEnded(FixedBody sender, FixedBody other, in CollisionPair pair)
    {
        try
        {
            sender.RaiseCollisionEnded(other, pair);
        }
        catch (Exception e)
        {
            Guarded(e);
        }
    }

    void EnsureCapacity(int bodies)
    {
        if (_active.Length < bodies)
        {
            Array.Resize(ref _active, bodies * 2);
        }
    }
}
