using Host.Content;
using Parcelio.Scripts;
using Platform.Audio;
using Platform.Engine;

namespace Host.Games.Cockfight;

/// <summary>
/// The cockfight's loading calls on the content: templates through the content facade's
/// <see cref="VersionManager.LoadAndInstance(string, Node)"/>, sounds through the asset cache,
/// each path loaded once and its clip kept while it lives (a strike's sounds are asked for again
/// and again). Main thread only.
/// </summary>
public sealed class VersionManagerFightContent : IFightContent
{
    readonly Dictionary<string, AudioClip?> _clips = new(StringComparer.Ordinal);

    public Node LoadAndInstance(string path, Node parent) => VersionManager.LoadAndInstance(path, parent);

    public AudioClip? LoadAudioClip(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (_clips.TryGetValue(path, out var known) && known is { IsAlive: true })
        {
            return known;
        }
        var clip = AssetManager.Instance.LoadAsset(path, typeof(AudioClip))?.asset as AudioClip;
        _clips[path] = clip;
        return clip;
    }
}
