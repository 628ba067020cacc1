namespace Platform.Scene3D;

/// <summary>
/// One animated transform value of a state: the node at <see cref="path"/> below the animator's
/// node ("" for the node itself) and its keys in rising time, interpolated linearly (a template
/// record).
/// </summary>
[Serializable]
public sealed class AnimatorTrack
{
    public string path = string.Empty;

    public AnimatedProperty property;

    public List<AnimatorKey> keys = new();
}
