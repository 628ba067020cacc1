using Platform.Scripting;

namespace Platform.Widgets;

/// <summary>How a panel cuts what it draws.</summary>
[ScriptVisible]
public enum ClipMode
{
    None = 0,

    /// <summary>Cut to the clip rectangle.</summary>
    ConstrainButDontClip = 4,

    /// <summary>Cut to the clip rectangle (the scissor).</summary>
    RectClip = 1,

    /// <summary>Cut with a soft edge; drawn as a hard cut on the desktop.</summary>
    SoftClip = 3,
}
