using Platform.FixedPhysics;

namespace Platform.Tests.FixedPhysics;

/// <summary>A space with a staggered field of static pins over a floor, and balls dropped from above it with some sideways speed.</summary>
internal sealed class PinField
{
    PinField(PhysicsSpace space, List<SphereBody> balls)
    {
        Space = space;
        Balls = balls;
    }

    public PhysicsSpace Space { get; }

    public IReadOnlyList<SphereBody> Balls { get; }

    public static PinField Make(int balls, int pins)
    {
        var space = new PhysicsSpace { Gravity = new FixedVector3(Fixed64.Zero, Fixed64.FromInt(-200), Fixed64.Zero) };
        space.TimeStepSettings.TimeStepDuration = Fixed64.FromDecimal(0.016m);
        for (int i = 0; i < pins; i++)
        {
            int row = i / 10;
            var x = Fixed64.FromInt(-45 + (i % 10) * 10) + (row % 2 == 1 ? Fixed64.FromInt(5) : Fixed64.Zero);
            var pin = new SphereBody(new FixedVector3(x, Fixed64.FromInt(40 - row * 4), Fixed64.Zero), Fixed64.FromDecimal(0.8m));
            pin.Material.Bounciness = Fixed64.FromDecimal(0.6m);
            space.Add(pin);
        }
        space.Add(new BoxBody(new FixedVector3(Fixed64.Zero, Fixed64.FromInt(-60), Fixed64.Zero), Fixed64.FromInt(120), Fixed64.FromInt(4), Fixed64.FromInt(10)));
        var group = new CollisionGroup();
        CollisionSettings.GroupRules[new CollisionGroupPair(group, group)] = CollisionRule.NoBroadPhase;
        var list = new List<SphereBody>();
        for (int i = 0; i < balls; i++)
        {
            var start = new FixedVector3(Fixed64.FromInt(-20 + i % 9 * 5) + Fixed64.FromDecimal(0.37m), Fixed64.FromInt(48 + i / 9), Fixed64.Zero);
            var ball = new SphereBody(start, Fixed64.FromDecimal(1.5m), Fixed64.One)
            {
                CollisionGroup = group,
                LinearVelocity = new FixedVector3(Fixed64.FromInt(i % 7 - 3), Fixed64.FromInt(-20 * (i % 5)), Fixed64.Zero),
            };
            ball.Material.Bounciness = Fixed64.FromDecimal(0.5m);
            space.Add(ball);
            list.Add(ball);
        }
        return new PinField(space, list);
    }
}
