using Platform.Content;

namespace Parcelio;

/// <summary>
/// The bundles one asset path needs: the bundle that holds it first, then that bundle's
/// dependencies, each a shared bundle handle. One handle per asset path. While it is in use, the
/// path and the paths of the assets it depends on count as live, which keeps their objects from
/// being freed on their own. Main thread only.
/// </summary>
public sealed class Dependencies : Loadable
{
    static readonly Dictionary<string, Dependencies> s_handles = new(StringComparer.Ordinal);
    static readonly Dictionary<string, int> s_live = new(StringComparer.Ordinal);

    readonly List<Bundle> _bundles = new();
    Bundle? _mainBundle;
    bool _counted;

    Dependencies(string path)
    {
        pathOrURL = path;
    }

    /// <summary>The path, then the paths of the assets it depends on.</summary>
    public List<string> assets { get; } = new();

    /// <summary>The bundle handles kept: the main bundle first.</summary>
    public IReadOnlyList<Bundle> bundles => _bundles;

    /// <summary>The open bundle that holds the asset; none until it is open.</summary>
    public BundleArchive? assetBundle => _mainBundle?.assetBundle;

    /// <summary>Whether a dependencies handle in use names the path (its own or as a dependency).</summary>
    public static bool IsLive(string path) => s_live.TryGetValue(path, out int count) && count > 0;

    /// <summary>The handle of the path (made on first use), with a reference taken.</summary>
    internal static Dependencies Take(string path)
    {
        if (!s_handles.TryGetValue(path, out var handle))
        {
            handle = new Dependencies(path);
            s_handles[path] = handle;
        }
        handle.Load();
        return handle;
    }

    internal static void ForgetAll()
    {
        s_handles.Clear();
        s_live.Clear();
    }

    /// <summary>Finishes every bundle now, then the handle.</summary>
    public override void LoadImmediate()
    {
        if (isDone)
        {
            return;
        }
        for (int i = 0; i < _bundles.Count; i++)
        {
            _bundles[i].LoadImmediate();
        }
        OnUpdate();
    }

    protected override void OnLoad()
    {
        Manifest? manifest = null;
        ManifestAsset? entry = null;
        var manifests = Versions.Manifests;
        for (int i = 0; i < manifests.Count && entry is null; i++)
        {
            entry = manifests[i].GetAsset(pathOrURL);
            manifest = entry is null ? null : manifests[i];
        }
        assets.Clear();
        assets.Add(pathOrURL);
        if (entry is not null)
        {
            for (int i = 0; i < entry.deps.Length; i++)
            {
                var dependency = manifest!.GetAsset(entry.deps[i]);
                if (dependency is not null)
                {
                    assets.Add(dependency.path);
                }
            }
        }
        CountLive(+1);
        if (entry is null)
        {
            Finish("Dependencies not found");
            return;
        }
        var info = manifest!.GetBundle(pathOrURL);
        if (info is null)
        {
            Finish("info == null");
            return;
        }
        _mainBundle = Bundle.LoadInternal(info);
        if (_mainBundle is null)
        {
            Finish("_mainBundle == null");
            return;
        }
        _bundles.Add(_mainBundle);
        for (int i = 0; i < info.deps.Length; i++)
        {
            int index = info.deps[i];
            var child = index >= 0 && index < manifest.bundles.Count ? Bundle.LoadInternal(manifest.bundles[index]) : null;
            if (child is null)
            {
                Finish("child == null");
                return;
            }
            _bundles.Add(child);
        }
    }

    protected override void OnUpdate()
    {
        if (status != LoadableStatus.Loading)
        {
            return;
        }
        float sum = 0;
        bool allDone = true;
        for (int i = 0; i < _bundles.Count; i++)
        {
            var bundle = _bundles[i];
            if (!string.IsNullOrEmpty(bundle.error))
            {
                Finish(bundle.error);
                return;
            }
            sum += bundle.progress;
            allDone &= bundle.isDone;
        }
        progress = _bundles.Count == 0 ? 0 : sum / _bundles.Count * 0.5f;
        if (!allDone)
        {
            return;
        }
        Finish(assetBundle is null ? "assetBundle == null" : null);
    }

    protected override void OnUnused() => CountLive(-1);

    protected override void OnReused() => CountLive(+1);

    protected override void OnUnload()
    {
        // A bundle that failed gave its reference back when its failure was reported.
        for (int i = 0; i < _bundles.Count; i++)
        {
            if (string.IsNullOrEmpty(_bundles[i].error))
            {
                _bundles[i].Release();
            }
        }
        _bundles.Clear();
        _mainBundle = null;
        if (s_handles.TryGetValue(pathOrURL, out var known) && ReferenceEquals(known, this))
        {
            s_handles.Remove(pathOrURL);
        }
    }

    /// <summary>Raises or lowers the live count of every path the handle names, once per use.</summary>
    void CountLive(int change)
    {
        if (_counted == change > 0)
        {
            return;
        }
        _counted = change > 0;
        for (int i = 0; i < assets.Count; i++)
        {
            s_live.TryGetValue(assets[i], out int count);
            count += change;
            if (count > 0)
            {
                s_live[assets[i]] = count;
            }
            else
            {
                s_live.Remove(assets[i]);
            }
        }
    }
}
