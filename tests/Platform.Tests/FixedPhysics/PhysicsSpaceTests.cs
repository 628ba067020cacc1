using Platform.FixedPhysics;

namespace Platform.Tests.FixedPhysics;

public sealed class PhysicsSpaceTests
{
    static readonly Fixed64 Half = Fixed64.Half;

    static Fixed64 F(decimal value) => Fixed64.FromDecimal(value);

    static FixedVector3 V(decimal x, decimal y, decimal z = 0) => new(F(x), F(y), F(z));

    static PhysicsSpace Space(decimal gravityY = -10) => new() { Gravity = V(0, gravityY) };

    [Fact]
    public void A_free_fall_matches_the_hand_computed_sequence_bit_for_bit()
    {
        var space = new PhysicsSpace { Gravity = new FixedVector3(Fixed64.Zero, Fixed64.FromRaw(-842672619520), Fixed64.Zero) };
        space.TimeStepSettings.TimeStepDuration = Fixed64.FromRaw(68719476);
        var ball = new SphereBody(V(0, 100), F(0.35m), Fixed64.One);
        space.Add(ball);

        long g = -842672619520;
        long dt = 68719476;
        long v = 0;
        long y = 100L << 32;
        for (int step = 0; step < 300; step++)
        {
            space.Update();
            v += (long)(((Int128)g * dt) >> 32);
            y += (long)(((Int128)v * dt) >> 32);
            Assert.Equal(v, ball.LinearVelocity.Y.RawValue);
            Assert.Equal(y, ball.Position.Y.RawValue);
        }
        Assert.Equal(0, ball.Position.X.RawValue);
    }

    [Fact]
    public void Own_gravity_replaces_the_space_gravity_and_a_zero_one_holds_the_body_still()
    {
        var space = Space(-10);
        var own = new SphereBody(V(0, 0), Fixed64.One, Fixed64.One) { PersonalGravity = new FixedVector3(Fixed64.Zero, Fixed64.FromRaw(-5688040181760), Fixed64.Zero) };
        var none = new SphereBody(V(10, 0), Fixed64.One, Fixed64.One) { PersonalGravity = FixedVector3.Zero };
        var shared = new SphereBody(V(20, 0), Fixed64.One, Fixed64.One);
        space.Add(own);
        space.Add(none);
        space.Add(shared);

        space.Update();

        var dt = space.TimeStepSettings.TimeStepDuration;
        Assert.Equal(Fixed64.FromRaw(-5688040181760) * dt, own.LinearVelocity.Y);
        Assert.Equal(FixedVector3.Zero, none.LinearVelocity);
        Assert.Equal(V(10, 0), none.Position);
        Assert.Equal(F(-10) * dt, shared.LinearVelocity.Y);

        own.PersonalGravity = null;
        var before = own.LinearVelocity.Y;
        space.Update();
        Assert.Equal(before + F(-10) * dt, own.LinearVelocity.Y);
    }

    [Fact]
    public void A_ball_falling_through_a_trigger_reports_enter_then_end_unslowed_then_lands()
    {
        var space = Space(-10);
        var trigger = new BoxBody(V(0, 0), F(10), F(2), F(10)) { PersonalCollisionRule = CollisionRule.NoSolver };
        var floor = new BoxBody(V(0, -20), F(10), F(2), F(10));
        var ball = new SphereBody(V(0, 5), Half, Fixed64.One);
        space.Add(trigger);
        space.Add(floor);
        space.Add(ball);
        var log = new List<string>();
        int step = 0;
        long speedAtEnd = 0;
        ball.ContactCreated += (_, other, _, _) => log.Add($"{step} enter {Name(other)}");
        ball.CollisionEnded += (_, other, _) =>
        {
            log.Add($"{step} end {Name(other)}");
            speedAtEnd = ball.LinearVelocity.Y.RawValue;
        };
        string Name(FixedBody body) => ReferenceEquals(body, trigger) ? "trigger" : ReferenceEquals(body, floor) ? "floor" : "?";

        int endedAt = -1;
        for (step = 1; step <= 300; step++)
        {
            space.Update();
            if (endedAt < 0 && log.Count == 2)
            {
                endedAt = step;
            }
        }

        Assert.True(log.Count >= 3, string.Join(", ", log));
        Assert.EndsWith("enter trigger", log[0]);
        Assert.EndsWith("end trigger", log[1]);
        Assert.EndsWith("enter floor", log[2]);
        // Nothing resolved the trigger: the fall is pure gravity until then.
        Assert.Equal(endedAt * (F(-10) * space.TimeStepSettings.TimeStepDuration).RawValue, speedAtEnd);
        Assert.True(ball.Position.Y > F(-19), "the ball rests on the floor");
        Assert.True(ball.Position.Y < F(-18));
    }

    [Fact]
    public void Events_come_contacts_created_first_then_collisions_ended_each_in_the_order_bodies_entered()
    {
        var space = Space(0);
        var first = Trigger(V(0, 0));
        var second = Trigger(V(0, 0));
        var ball = new SphereBody(V(0, 0), Half, Fixed64.One);
        var later = Trigger(V(100, 0));
        space.Add(first);
        space.Add(second);
        space.Add(ball);
        space.Add(later);
        var log = new List<string>();
        ball.ContactCreated += (_, other, _, _) => log.Add("enter " + Name(other));
        ball.CollisionEnded += (_, other, _) => log.Add("end " + Name(other));
        first.ContactCreated += (_, other, _, _) => log.Add("first saw enter");
        string Name(FixedBody b) => ReferenceEquals(b, first) ? "first" : ReferenceEquals(b, second) ? "second" : "later";

        space.Update();
        Assert.Equal(["first saw enter", "enter first", "enter second"], log);

        log.Clear();
        ball.Position = V(100, 0);
        space.Update();
        Assert.Equal(["enter later", "end first", "end second"], log);

        static BoxBody Trigger(FixedVector3 at) => new(at, F(4), F(4), F(4)) { PersonalCollisionRule = CollisionRule.NoSolver };
    }

    public enum RuleCase
    {
        Normal,
        PersonalNoSolver,
        PersonalNoNarrowPhaseUpdate,
        GroupNoNarrowPhasePair,
        GroupNoBroadPhase,
    }

    [Theory]
    [InlineData(RuleCase.Normal, true, true)]
    [InlineData(RuleCase.PersonalNoSolver, true, false)]
    [InlineData(RuleCase.PersonalNoNarrowPhaseUpdate, false, false)]
    [InlineData(RuleCase.GroupNoNarrowPhasePair, false, false)]
    [InlineData(RuleCase.GroupNoBroadPhase, false, false)]
    public void Collision_rules_decide_whether_overlapping_bodies_report_and_push(RuleCase rule, bool reports, bool pushes)
    {
        var space = Space(0);
        var a = new SphereBody(V(0, 0), Fixed64.One, Fixed64.One);
        var b = new SphereBody(V(1.5m, 0), Fixed64.One, Fixed64.One);
        var group = new CollisionGroup();
        switch (rule)
        {
            case RuleCase.PersonalNoSolver:
                a.PersonalCollisionRule = CollisionRule.NoSolver;
                break;
            case RuleCase.PersonalNoNarrowPhaseUpdate:
                b.PersonalCollisionRule = CollisionRule.NoNarrowPhaseUpdate;
                break;
            case RuleCase.GroupNoNarrowPhasePair:
            case RuleCase.GroupNoBroadPhase:
                a.CollisionGroup = group;
                b.CollisionGroup = group;
                CollisionSettings.GroupRules[new CollisionGroupPair(group, group)] =
                    rule == RuleCase.GroupNoBroadPhase ? CollisionRule.NoBroadPhase : CollisionRule.NoNarrowPhasePair;
                break;
        }
        int events = 0;
        a.ContactCreated += (_, _, _, _) => events++;
        b.ContactCreated += (_, _, _, _) => events++;
        space.Add(a);
        space.Add(b);

        space.Update();
        space.Update();

        Assert.Equal(reports ? 2 : 0, events);
        Assert.Equal(pushes, !a.LinearVelocity.IsZero);
        Assert.Equal(pushes, a.Position.X < Fixed64.Zero && b.Position.X > F(1.5m));
    }

    [Theory]
    [InlineData(10)]
    [InlineData(2_000)]
    [InlineData(120_000)]
    public void A_fast_ball_never_passes_through_a_small_pin(int speed)
    {
        var space = Space(0);
        var pin = new SphereBody(V(0.3m, 0), F(0.2m));
        var ball = new SphereBody(V(0, 60), F(0.25m), Fixed64.One) { LinearVelocity = new FixedVector3(Fixed64.Zero, Fixed64.FromInt(-speed), Fixed64.Zero) };
        space.Add(pin);
        space.Add(ball);
        int contacts = 0;
        ball.ContactCreated += (_, _, _, _) => contacts++;

        var from = ball.Position;
        for (int step = 0; step < 600; step++)
        {
            space.Update();
            // No move, start to end, comes within the two radii of the pin's centre.
            double gap = SegmentDistance(from, ball.Position, pin.Position) - 0.45;
            Assert.True(gap > -1e-6, $"step {step}: the move from {from} to {ball.Position} passes {gap} into the pin");
            from = ball.Position;
        }
        Assert.Equal(1, contacts);
        Assert.True(ball.LinearVelocity.X < Fixed64.Zero, "deflected to the left");
    }

    [Theory]
    [InlineData(10)]
    [InlineData(2_000)]
    [InlineData(120_000)]
    public void A_fast_ball_stops_on_a_thin_wall_instead_of_passing_it(int speed)
    {
        var space = Space(0);
        var wall = new BoxBody(V(0, 0), F(4), F(0.05m), F(4));
        var ball = new SphereBody(V(0, 60), F(0.25m), Fixed64.One) { LinearVelocity = new FixedVector3(Fixed64.Zero, Fixed64.FromInt(-speed), Fixed64.Zero) };
        space.Add(wall);
        space.Add(ball);

        for (int step = 0; step < 600; step++)
        {
            space.Update();
            Assert.True(ball.Position.Y > F(0.25m), $"step {step}: the ball is at {ball.Position}, in or past the wall");
        }
        Assert.True(ball.Position.Y < F(0.3m), "it rests on the wall");
    }

    static double SegmentDistance(FixedVector3 a, FixedVector3 b, FixedVector3 p)
    {
        double ax = a.X.ToDouble(), ay = a.Y.ToDouble(), bx = b.X.ToDouble(), by = b.Y.ToDouble(), px = p.X.ToDouble(), py = p.Y.ToDouble();
        double dx = bx - ax, dy = by - ay;
        double length2 = dx * dx + dy * dy;
        double t = length2 == 0 ? 0 : Math.Clamp(((px - ax) * dx + (py - ay) * dy) / length2, 0, 1);
        double cx = ax + t * dx - px, cy = ay + t * dy - py;
        return Math.Sqrt(cx * cx + cy * cy);
    }

    [Fact]
    public void A_bouncy_contact_sends_the_ball_back_and_a_slow_approach_below_the_threshold_does_not()
    {
        Assert.True(Bounce(threshold: Fixed64.Zero) > F(5), "bounces with the threshold at 0");
        Assert.True(Fixed64.Abs(Bounce(threshold: F(1000))) < F(0.5m), "stops when the approach is below the threshold");

        static Fixed64 Bounce(Fixed64 threshold)
        {
            var saved = CollisionSettings.BouncinessVelocityThreshold;
            CollisionSettings.BouncinessVelocityThreshold = threshold;
            try
            {
                var space = Space(0);
                var floor = new BoxBody(V(0, 0), F(10), F(1), F(10));
                var ball = new SphereBody(V(0, 3), Half, Fixed64.One) { LinearVelocity = V(0, -10) };
                floor.Material.Bounciness = Fixed64.One;
                ball.Material.Bounciness = Fixed64.One;
                space.Add(floor);
                space.Add(ball);
                for (int i = 0; i < 30; i++)
                {
                    space.Update();
                }
                return ball.LinearVelocity.Y;
            }
            finally
            {
                CollisionSettings.BouncinessVelocityThreshold = saved;
            }
        }
    }

    [Fact]
    public void The_no_reconstruction_switch_stops_rebuilds_without_changing_a_single_pose()
    {
        var rebuilding = PinField.Make(balls: 20, pins: 60);
        var refitting = PinField.Make(balls: 20, pins: 60);
        refitting.Space.BroadPhase.noReconstructNodeTree = true;

        for (int step = 0; step < 400; step++)
        {
            rebuilding.Space.Update();
            refitting.Space.Update();
            for (int i = 0; i < rebuilding.Balls.Count; i++)
            {
                Assert.Equal(rebuilding.Balls[i].Position, refitting.Balls[i].Position);
                Assert.Equal(rebuilding.Balls[i].Orientation, refitting.Balls[i].Orientation);
            }
        }
        Assert.True(rebuilding.Space.BroadPhase.RebuildCount > 0);
        Assert.Equal(0, refitting.Space.BroadPhase.RebuildCount);
    }

    [Fact]
    public void A_kinematic_body_moves_only_by_its_own_velocity_and_nothing_pushes_it()
    {
        var space = Space(-10);
        var paddle = new BoxBody(V(0, 0), F(10), F(1), F(10)) { LinearVelocity = V(1, 0) };
        var ball = new SphereBody(V(0, 1), Half, Fixed64.One);
        space.Add(paddle);
        space.Add(ball);
        int poses = 0;
        paddle.PoseUpdated += _ => poses++;

        for (int i = 0; i < 60; i++)
        {
            space.Update();
        }

        Assert.Equal(60, poses);
        Assert.Equal((space.TimeStepSettings.TimeStepDuration * 60).RawValue, paddle.Position.X.RawValue);
        Assert.Equal(Fixed64.Zero, paddle.Position.Y);
        Assert.True(ball.Position.Y > F(0.9m), "the ball rests on the paddle");
    }

    [Fact]
    public void A_moving_kinematic_body_moved_to_another_space_moves_there_once_a_step()
    {
        var first = Space(0);
        var second = Space(0);
        var paddle = new BoxBody(V(0, 0), F(1), F(1), F(1)) { LinearVelocity = V(1, 0) };
        first.Add(paddle);
        first.Remove(paddle);
        second.Add(paddle);

        second.Update();
        first.Update();
        second.Update();

        Assert.Equal(second.TimeStepSettings.TimeStepDuration * 2, paddle.Position.X);
        paddle.LinearVelocity = V(1, 0);
        second.Update();
        Assert.Equal(second.TimeStepSettings.TimeStepDuration * 3, paddle.Position.X);
    }

    [Fact]
    public void A_body_whose_island_is_inactive_stays_put_until_it_is_woken()
    {
        var space = Space(-10);
        var ball = new SphereBody(V(0, 5), Half, Fixed64.One);
        Assert.Null(ball.Island);
        space.Add(ball);
        ball.Island!.IsActive = false;

        space.Update();
        Assert.Equal(V(0, 5), ball.Position);

        ball.Island.IsActive = true;
        space.Update();
        Assert.True(ball.Position.Y < F(5));
    }

    [Fact]
    public void A_body_removed_from_inside_a_handler_leaves_at_the_next_step_and_ends_its_contacts()
    {
        var space = Space(0);
        var pin = new SphereBody(V(0, 0), Half);
        var ball = new SphereBody(V(0.9m, 0), Half, Fixed64.One);
        space.Add(pin);
        space.Add(ball);
        var log = new List<string>();
        ball.ContactCreated += (_, other, _, _) =>
        {
            log.Add("enter");
            space.Remove(other);
            Assert.Same(space, other.Space);
        };
        ball.CollisionEnded += (_, _, _) => log.Add("end");

        space.Update();
        Assert.Contains(pin, space.Bodies);
        space.Update();

        Assert.DoesNotContain(pin, space.Bodies);
        Assert.Null(pin.Space);
        Assert.Equal(["enter", "end"], log);
    }

    [Fact]
    public void An_accumulating_update_takes_the_whole_steps_it_owes_up_to_its_limit()
    {
        var space = Space(0);
        var step = space.TimeStepSettings.TimeStepDuration;

        space.Update(step * 2 + (step >> 1));
        Assert.Equal(2, space.StepCount);
        space.Update(step >> 1);
        Assert.Equal(3, space.StepCount);

        space.Update(step * 10);
        Assert.Equal(3 + space.TimeStepSettings.MaxStepsPerUpdate, space.StepCount);
        space.Update(Fixed64.Zero);
        Assert.Equal(3 + space.TimeStepSettings.MaxStepsPerUpdate, space.StepCount);
    }

    [Fact]
    public void Impulses_change_a_dynamic_velocity_by_impulse_over_mass_and_leave_a_kinematic_body_alone()
    {
        var heavy = new SphereBody(V(0, 0), Fixed64.One, Fixed64.FromInt(4));
        var pin = new SphereBody(V(5, 0), Fixed64.One);

        heavy.ApplyLinearImpulse(V(8, 0));
        heavy.ApplyForce(V(0, 2), Fixed64.Zero);
        heavy.ApplyForce(new System.Numerics.Vector3(0, 0, 1), Fixed64.FromInt(4));
        pin.ApplyLinearImpulse(V(8, 0));

        Assert.Equal(V(2, 0.5m, 1), heavy.LinearVelocity);
        Assert.Equal(V(8, 2, 4), heavy.LinearMomentum);
        Assert.Equal(FixedVector3.Zero, pin.LinearVelocity);
    }

    [Fact]
    public void A_step_of_fifty_balls_in_a_pin_field_allocates_nothing()
    {
        var field = PinField.Make(balls: 50, pins: 200);
        int poses = 0;
        for (int i = 0; i < field.Balls.Count; i++)
        {
            field.Balls[i].PoseUpdated += _ => poses++;
            field.Balls[i].ContactCreated += (_, _, _, _) => poses++;
        }
        for (int i = 0; i < 100; i++)
        {
            field.Space.Update();
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++)
        {
            field.Space.Update();
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.True(poses > 0);
    }
}
