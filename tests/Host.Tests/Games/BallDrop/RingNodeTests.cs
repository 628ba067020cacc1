using Host.Games.BallDrop;
using Platform.Engine;

namespace Host.Tests.Games.BallDrop;

/// <summary>The ring nodes of both boards: their effect child lights at a contact and goes out on 0.1 s ticks of game time.</summary>
public sealed class RingNodeTests : IDisposable
{
    const double Frame = 1.0 / 30;

    readonly EngineHost _host = EngineHost.CreateHeadless();

    public void Dispose() => _host.Shutdown();

    public static TheoryData<string> Boards => new() { "pinko", "plinko" };

    (Node Effect, Action Contact, Func<bool> Displaying) Ring(string board)
    {
        var node = new Node("Ring");
        var effect = new Node("Effect");
        effect.SetParent(node, keepWorld: false);
        if (board == "pinko")
        {
            var ring = node.AddComponent<PinkoBallSRingNode>();
            _host.Step(Frame);
            return (effect, ring.PlayContactEffect, () => ring.IsDisplaying);
        }
        var other = node.AddComponent<PlinkoBallSRingNode>();
        _host.Step(Frame);
        return (effect, other.PlayContactEffect, () => other.IsDisplaying);
    }

    [Theory]
    [MemberData(nameof(Boards))]
    public void A_first_contact_lights_the_effect_for_one_tick(string board)
    {
        var (effect, contact, displaying) = Ring(board);
        Assert.False(effect.ActiveSelf);

        contact();
        Assert.True(effect.ActiveSelf && displaying());
        _host.Step(Frame, 2);
        Assert.True(effect.ActiveSelf);
        _host.Step(Frame);

        Assert.False(effect.ActiveSelf || displaying());
    }

    [Theory]
    [MemberData(nameof(Boards))]
    public void A_contact_while_lit_keeps_it_up_for_the_shot_duration(string board)
    {
        var (effect, contact, _) = Ring(board);
        contact();
        _host.Step(Frame);
        contact();

        // 0.2 s more, on the ticks due 0.1 and 0.2 s after the first contact: out 1/6 s after the second.
        _host.Step(Frame, 4);
        Assert.True(effect.ActiveSelf);
        _host.Step(Frame);

        Assert.False(effect.ActiveSelf);
    }
}
