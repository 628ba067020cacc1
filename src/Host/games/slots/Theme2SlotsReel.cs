using Platform.Engine;
using Platform.Scripting;

namespace Host.Games.Slots;

/// <summary>A reel of the prize-multiplier theme: a plain reel with two values the scripts keep on it.</summary>
[ScriptVisible]
public sealed class Theme2SlotsReel : SlotsReel
{
    [TemplateField]
    public Theme2SlotsReelType reelType;

    [TemplateField]
    public int posVal;
}
