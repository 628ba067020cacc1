using Platform.Scripting;

namespace Host.Games.ColorGame;

/// <summary>One die's data in the facade's JSON.</summary>
[ScriptVisible]
public sealed class InfoItem
{
    public int AddForce;

    public ItemRotation Rotation = new();
}
