using Host.App;
using Platform.Audio;
using Platform.Engine;

namespace Host.Games.BallDrop;

/// <summary>The older board's three sound sources; its balls play them on their contacts. Main thread only.</summary>
public sealed class PinkoBallAudioManager : SceneSingleton<PinkoBallAudioManager>
{
    [TemplateField]
    public AudioSource? contactNodeSrc;

    [TemplateField]
    public AudioSource? downHoleSrc;

    [TemplateField]
    public AudioSource? bigNodeAudioSrc;

    public override void Initialize()
    {
    }

    /// <summary>Stops the contact source and plays the clip once on the sound output.</summary>
    public void PlayContactNode(AudioClip? clip)
    {
        if (contactNodeSrc is null)
        {
            return;
        }
        contactNodeSrc.Stop();
        if (clip is not null && clip.IsAlive)
        {
            AudioDevice.Current.Play(clip, contactNodeSrc.volume);
        }
    }

    public void PlayContactNode() => contactNodeSrc?.Play();

    public void PlayDownHoleAudio() => downHoleSrc?.Play();

    public void PlayBigNodeAudio() => bigNodeAudioSrc?.Play();
}
