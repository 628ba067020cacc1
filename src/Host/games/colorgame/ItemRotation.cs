using Platform.Scripting;

namespace Host.Games.ColorGame;

/// <summary>A die's rotation in the facade's JSON, as a quaternion.</summary>
[ScriptVisible]
public sealed class ItemRotation
{
    public float x;
    public float y;
    public float z;
    public float w;
}
