using Platform.Engine;

namespace Parcelio;

/// <summary>
/// An asset read out of the bundles the manifests list: first the asset's dependencies handle (its
/// bundle and the bundles that one needs) loads, then the asset is read from its bundle. A node
/// template is never freed on its own: it goes with its bundle. Any other object is freed when the
/// handle unloads, unless another loaded asset still depends on it. Main thread only.
/// </summary>
public sealed class BundledAsset : Asset
{
    Dependencies? _dependencies;
    AssetRequest? _request;

    public BundledAsset(string path, Type type) : base(path, type)
    {
    }

    /// <summary>The handle of the bundles the asset needs; none before the load and after the unload.</summary>
    public Dependencies? dependencies => _dependencies;

    protected override void OnLoad()
    {
        _dependencies = Dependencies.Take(pathOrURL);
        status = LoadableStatus.DependentLoading;
    }

    protected override void OnUpdate()
    {
        if (status == LoadableStatus.DependentLoading)
        {
            UpdateDependencies();
            return;
        }
        if (status == LoadableStatus.Loading)
        {
            UpdateRequest();
        }
    }

    /// <summary>
    /// Finishes the bundles and the read now. A handle already done stays as it is. A bundle that
    /// is still downloading is waited for at most the transfer time-out (<see cref="DownloadBundle"/>).
    /// </summary>
    public override void LoadImmediate()
    {
        if (isDone)
        {
            return;
        }
        if (_dependencies is null)
        {
            Finish("dependencies == null");
            return;
        }
        _dependencies.LoadImmediate();
        var bundle = _dependencies.assetBundle;
        if (bundle is null)
        {
            Finish(FailureOf(_dependencies, "dependencies.assetBundle == null"));
            return;
        }
        _request ??= new AssetRequest(bundle, pathOrURL, type, isSubAssets);
        _request.Complete();
        TakeResult();
    }

    protected override void OnUnload()
    {
        var dependencies = _dependencies;
        _dependencies = null;
        // A failed dependencies handle gave its reference back when its failure was reported.
        if (dependencies is not null && string.IsNullOrEmpty(dependencies.error))
        {
            dependencies.Release();
        }
        // Another asset that still depends on this one keeps its object; a template always stays
        // with its bundle, which destroys it when it closes.
        if (!Dependencies.IsLive(pathOrURL) && type != typeof(Node))
        {
            bool freed = Free(asset);
            var all = subAssets;
            for (int i = 0; all is not null && i < all.Length; i++)
            {
                freed |= Free(all[i]);
            }
            if (freed)
            {
                RequestUnloadUnusedAssets();
            }
        }
        asset = null;
        subAssets = null;
        _request = null;
        Forget();
    }

    void UpdateDependencies()
    {
        if (_dependencies is null)
        {
            Finish("dependencies == null");
            return;
        }
        progress = _dependencies.progress * 0.5f;
        if (!_dependencies.isDone)
        {
            return;
        }
        var bundle = _dependencies.assetBundle;
        if (bundle is null)
        {
            Finish(FailureOf(_dependencies, "assetBundle == null"));
            return;
        }
        _request = new AssetRequest(bundle, pathOrURL, type, isSubAssets);
        status = LoadableStatus.Loading;
    }

    void UpdateRequest()
    {
        if (_request is null)
        {
            Finish("request == null");
            return;
        }
        _request.Step();
        progress = 0.5f + _request.progress * 0.5f;
        if (_request.isDone)
        {
            TakeResult();
        }
    }

    void TakeResult()
    {
        var request = _request!;
        if (isSubAssets)
        {
            subAssets = request.allAssets;
            Finish(subAssets is null ? request.error ?? "subAssets == null" : null);
            return;
        }
        asset = request.asset;
        Finish(asset is null ? request.error ?? "asset == null" : null);
    }

    /// <summary>The failure of the bundles, so a failed download reaches the asset with its own text.</summary>
    static string FailureOf(Dependencies dependencies, string otherwise) =>
        string.IsNullOrEmpty(dependencies.error) ? otherwise : dependencies.error;

    static bool Free(EngineObject? loaded)
    {
        // A component lives on a template, which goes with its bundle like any template.
        if (EngineObject.IsNone(loaded) || loaded is Node or Component)
        {
            return false;
        }
        EngineObject.DestroyImmediate(loaded);
        return true;
    }
}
