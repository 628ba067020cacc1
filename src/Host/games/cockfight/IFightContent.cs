using Platform.Audio;
using Platform.Engine;

namespace Host.Games.Cockfight;

/// <summary>The two loading calls the cockfight makes (see <see cref="FightContent"/>).</summary>
public interface IFightContent
{
    Node LoadAndInstance(string path, Node parent);

    AudioClip? LoadAudioClip(string path);
}
