namespace Platform.Engine;

/// <summary>
/// Base of configuration assets: records that content stores as JSON and that the host reads into
/// typed objects. Like every asset it can be destroyed (unloaded); whoever still holds one then
/// reads it as none.
/// </summary>
public abstract class ConfigAsset : EngineObject
{
    protected ConfigAsset(string name) : base(name)
    {
    }

    internal override void DestroyNow() => MarkDestroyed();
}
