using Platform.Engine;

namespace Parcelio.Scripts;

/// <summary>
/// The marker a copy of a cached template carries: when its node is destroyed (its own destruction
/// or an ancestor's), the copy's reference to the template goes back to the cache. Copies of a
/// marked node carry the marker with the same path, and take their own reference when they are
/// made through the UI's node copying.
/// </summary>
public sealed class DestroyBehaviour : Behaviour
{
    /// <summary>The asset path of the template the node was copied from.</summary>
    public string assetPath = string.Empty;

    /// <summary>Destroy hook: runs while the node is still whole, for every marker below a destroyed node.</summary>
    protected override void OnDestroy() => AssetManager.Instance.ReleaseAsset(assetPath);
}
