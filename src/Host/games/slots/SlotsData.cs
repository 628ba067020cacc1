using Platform.Scripting;

namespace Host.Games.Slots;

/// <summary>Values the slot scripts set for every machine at once. Main thread only.</summary>
[ScriptVisible]
public sealed class SlotsData
{
    /// <summary>Kept for the scripts; the host does not read it.</summary>
    public static int themeId;

    /// <summary>The stake the themed cells multiply their symbol by.</summary>
    public static float bet;

    /// <summary>The reels multiply their frame time by it: 2 runs the speed ramp and the ease-back twice as fast.</summary>
    public static int speedLevel = 1;
}
