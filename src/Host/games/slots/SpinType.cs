using Platform.Scripting;

namespace Host.Games.Slots;

/// <summary>The axis a machine's reels spin along.</summary>
[ScriptVisible]
public enum SpinType
{
    Vertical = 0,
    Horizontal = 1,
}
