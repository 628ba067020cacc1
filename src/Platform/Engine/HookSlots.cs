namespace Platform.Engine;

/// <summary>A behaviour's position in each per-frame hook list; -1 when it is not listed.</summary>
internal sealed class HookSlots
{
    public int Update = -1;
    public int LateUpdate = -1;
    public int FixedUpdate = -1;
    public int BeforeDraw = -1;
}
