namespace Platform.Scene3D;

/// <summary>
/// One state of an <see cref="Animator"/> controller: a clip of <see cref="length"/> seconds made
/// of tracks, looping or holding its last pose, its speed multiplied by a float parameter when
/// <see cref="speedParameter"/> names one (a template record).
/// </summary>
[Serializable]
public sealed class AnimatorStateDefinition
{
    public string name = string.Empty;

    public float length = 1f;

    public bool loop = true;

    public string speedParameter = string.Empty;

    public List<AnimatorTrack> tracks = new();
}
