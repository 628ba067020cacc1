using Game.SaBong;
using Platform.Engine;

namespace Host.Tests.Games.Cockfight;

/// <summary>Quick look at the sample's fight scene: it instances, its director sets up a fight and runs frames.</summary>
public sealed class FightSceneTests : IDisposable
{
    readonly FightFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void The_sample_scene_sets_up_two_fighters_standing_in_idle_with_hidden_bars()
    {
        var director = _f.SetUp();
        _f.Frame();

        Assert.DoesNotContain(_f.Log.Entries, e => e.Type is LogType.Error or LogType.Exception or LogType.Warning);
        Assert.All(director.cocks, c => Assert.Equal((uint)CockControl.CockState.Idle, c!.StateMachine!.CurrentID));
        Assert.All(director.cocks, c => Assert.False(c!.Hpbar!.Node.ActiveSelf));
    }
}
