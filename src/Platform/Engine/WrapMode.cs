using Platform.Scripting;

namespace Platform.Engine;

/// <summary>What an animation state does when its time passes the clip's length.</summary>
[ScriptVisible]
public enum WrapMode
{
    /// <summary>Stops at the end and rewinds.</summary>
    Once = 1,

    Loop = 2,

    PingPong = 4,

    /// <summary>Stays on the last frame and keeps playing.</summary>
    ClampForever = 8,
}
