namespace Platform.Engine;

/// <summary>
/// Base of configuration assets: plain data that content carries (JSON in a bundle) and the app
/// reads as an engine object, so it is loaded, cached and let go like any other asset. Destroying
/// one only marks it; it holds nothing outside managed memory.
/// </summary>
public abstract class ConfigAsset : EngineObject
{
    protected ConfigAsset(string name) : base(name)
    {
    }

    internal override void DestroyNow() => MarkDestroyed();
}
