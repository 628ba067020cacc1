using System.Numerics;
using Game.SaBong;

namespace Host.Tests.Games.Cockfight;

/// <summary>Sounds through the director's pool of sources, on the silent device that still plays each clip for its length.</summary>
public sealed class DirectorSoundTests : IDisposable
{
    const string Crow = "Assets/SaBong/Art/Audio/cock1.mp3";
    const string Thump = "Assets/SaBong/Art/Audio/arenahit.mp3";

    readonly FightFixture _f = new();

    public void Dispose() => _f.Dispose();

    SaBongControl Audible()
    {
        var director = _f.SetUp();
        director.isMute = true;
        director.Show(true);
        return director;
    }

    [Fact]
    public void Nothing_plays_and_no_source_is_made_while_sound_is_off()
    {
        var director = _f.SetUp();
        director.isMute = false;
        director.Show(true);

        director.PlaySound(Crow, Vector3.Zero);

        Assert.Empty(director.AudioSources);
        Assert.Empty(_f.Audio.Played);
    }

    [Fact]
    public void A_quiet_source_is_reused_and_a_new_one_is_made_only_while_every_one_plays()
    {
        var director = Audible();
        var at = new Vector3(1, 2, 3);

        director.PlaySound(Crow, at);
        director.PlaySound(Thump, Vector3.Zero, 0.5f);
        Assert.Equal(2, director.AudioSources.Count);
        var first = director.AudioSources[0];
        Assert.Equal(("Audio", at), (first.Node.Name, first.Node.Position));
        Assert.Same(director.Node, first.Node.Parent);
        Assert.Equal(0.5f, director.AudioSources[1].spatialBlend);

        // The thump is over after 0.28 s, the crow (1.3 s) still plays.
        _f.Seconds(0.5);
        director.PlaySound(Crow, Vector3.Zero);
        Assert.Equal(2, director.AudioSources.Count);
        Assert.True(director.AudioSources[1].isPlaying);
        director.PlaySound(Thump, Vector3.Zero);

        Assert.Equal(3, director.AudioSources.Count);
        Assert.Equal(["cock1", "arenahit", "cock1", "arenahit"], _f.Audio.Played);
    }

    [Fact]
    public void A_looping_sound_keeps_its_source_busy()
    {
        var director = Audible();

        director.PlaySound(Thump, Vector3.Zero, 0f, loop: true);
        _f.Seconds(2);
        director.PlaySound(Thump, Vector3.Zero);

        Assert.Equal(2, director.AudioSources.Count);
        Assert.True(director.AudioSources[0].isPlaying);
    }
}
