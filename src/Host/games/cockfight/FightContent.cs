using Platform.Audio;
using Platform.Engine;

namespace Host.Games.Cockfight;

/// <summary>
/// Where the cockfight's templates and sounds come from, by asset path: the content facade's
/// loading calls (<see cref="VersionManagerFightContent"/>), or what a test puts in their place.
/// Paths are keys of the content index, never joined onto a folder. Main thread only.
/// </summary>
public static class FightContent
{
    static IFightContent s_current = new VersionManagerFightContent();

    public static IFightContent Current
    {
        get => s_current;
        set => s_current = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>A live copy of the template at path under parent, at local position 0 and scale 1; a missing template throws.</summary>
    public static Node LoadAndInstance(string path, Node parent) => s_current.LoadAndInstance(path, parent);

    /// <summary>The sound at path, or null when the content holds none there.</summary>
    public static AudioClip? LoadAudioClip(string path) => s_current.LoadAudioClip(path);
}
