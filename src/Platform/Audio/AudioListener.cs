using Platform.Engine;
using Platform.Scripting;

namespace Platform.Audio;

/// <summary>
/// Where positional sounds are heard from: usually on the scene's camera. The listener enabled
/// last is the one that hears; when it goes, the one enabled before it takes over. Main thread only.
/// </summary>
[ScriptVisible]
public sealed class AudioListener : Behaviour
{
    static readonly List<AudioListener> s_enabled = new();

    /// <summary>The listener that hears, or null when there is none.</summary>
    public static AudioListener? Current
    {
        get
        {
            for (int i = s_enabled.Count - 1; i >= 0; i--)
            {
                if (s_enabled[i].IsAlive)
                {
                    return s_enabled[i];
                }
                // A world torn down without hooks leaves destroyed listeners behind.
                s_enabled.RemoveAt(i);
            }
            return null;
        }
    }

    /// <inheritdoc/>
    protected override void OnEnable() => s_enabled.Add(this);

    /// <inheritdoc/>
    protected override void OnDisable() => s_enabled.Remove(this);
}
