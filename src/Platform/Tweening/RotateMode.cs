namespace Platform.Tweening;

/// <summary>How a rotation tween reaches its end; the numbers are stored codes (tween clips).</summary>
public enum RotateMode
{
    /// <summary>The shortest way to the end orientation, never more than 180 degrees.</summary>
    Fast = 0,

    /// <summary>Each Euler angle from its start to its end value, so 720 turns twice.</summary>
    FastBeyond360 = 1,

    /// <summary>The end value is a turn added about the world (for a local rotation: the parent's) axes.</summary>
    WorldAxisAdd = 2,

    /// <summary>The end value is a turn added about the node's own axes.</summary>
    LocalAxisAdd = 3,
}
