using Platform.Scripting;

namespace Platform.Engine;

/// <summary>One clip of an <see cref="Animation"/> under its key, with the play position the component advances.</summary>
[ScriptVisible]
public sealed class AnimationState
{
    internal AnimationState(string name, AnimationClip clip)
    {
        this.name = name;
        this.clip = clip;
        wrapMode = clip.WrapMode;
    }

    public string name { get; }

    public AnimationClip clip { get; }

    /// <summary>Seconds since the state started; a looping state keeps counting past its length.</summary>
    public float time { get; set; }

    /// <summary><see cref="time"/> over <see cref="length"/>; 0 for a clip without length.</summary>
    public float normalizedTime
    {
        get => length > 0f ? time / length : 0f;
        set => time = value * length;
    }

    public float length => clip.Length;

    /// <summary>A state advances only while enabled; playing enables it, stopping disables it.</summary>
    public bool enabled { get; set; }

    public float weight { get; set; }

    public float speed { get; set; } = 1f;

    public WrapMode wrapMode { get; set; }
}
