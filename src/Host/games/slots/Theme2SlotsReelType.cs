using Platform.Scripting;

namespace Host.Games.Slots;

/// <summary>Board shapes of the prize-multiplier theme, columns × rows; the scripts keep it on the reel.</summary>
[ScriptVisible]
public enum Theme2SlotsReelType
{
    Type5_3 = 1,
    Type4_3 = 2,
    Type5_2 = 3,
    Type3_3 = 4,
    Type4_2 = 5,
    Type3_2 = 6,
    Type2_3 = 7,
    Type2_2 = 8,
    Type1_1 = 9,
}
