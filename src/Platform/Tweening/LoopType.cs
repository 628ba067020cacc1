namespace Platform.Tweening;

/// <summary>What a looping tween does at the end of each loop.</summary>
public enum LoopType
{
    /// <summary>Starts again from the start value.</summary>
    Restart,

    /// <summary>Runs back to the start value, then forward again.</summary>
    Yoyo,

    /// <summary>Starts again from where it ended, adding the same change once more.</summary>
    Incremental,
}
