using Platform.Scripting;

namespace Platform.Widgets;

/// <summary>Which of a followed widget's sides a size follower takes after.</summary>
[ScriptVisible]
public enum AspectRatioSource
{
    /// <summary>Width and height each on their own.</summary>
    Free = 0,

    BasedOnWidth = 1,

    BasedOnHeight = 2,
}
