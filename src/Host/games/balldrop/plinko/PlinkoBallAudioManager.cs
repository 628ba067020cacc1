using Host.App;
using Platform.Audio;
using Platform.Engine;

namespace Host.Games.BallDrop;

/// <summary>
/// The board's three sound sources. The balls of this board play nothing themselves; scene
/// events may call the plays. Main thread only.
/// </summary>
public sealed class PlinkoBallAudioManager : SceneSingleton<PlinkoBallAudioManager>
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
