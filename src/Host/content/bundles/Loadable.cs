using Platform.Engine;

namespace Parcelio;

/// <summary>
/// A reference-counted load handle of the bundle framework: an asset, the bundles an asset needs, a
/// bundle, a raw file. <see cref="Load"/> takes a reference and, the first time, starts the load;
/// <see cref="Release"/> gives one back. Loads advance in the framework's per-frame walk
/// (<see cref="UpdateAll"/>, run by <see cref="Updater"/>) or at once through
/// <see cref="LoadImmediate"/>; a handle whose count has fallen to zero is unloaded by a later
/// walk, and with it whatever it held. Main thread only: the lists, the counts and every callback.
/// </summary>
public abstract class Loadable
{
    static readonly List<Loadable> s_loading = new();
    static readonly List<Loadable> s_unused = new();
    static bool s_unloadUnusedAssets;

    int _referenceCount;
    float _startTime;
    int _startFrame;
    bool _measured;

    /// <summary>Loads started per path, for statistics.</summary>
    public static readonly Dictionary<string, int> loadCounts = new(StringComparer.Ordinal);

    /// <summary>Unloads per path, for statistics.</summary>
    public static readonly Dictionary<string, int> unloadCounts = new(StringComparer.Ordinal);

    /// <summary>Called for every handle that starts loading; none is set by the app.</summary>
    public static Action<Loadable>? onLoaded;

    /// <summary>Called for every handle that is unloaded; none is set by the app.</summary>
    public static Action<Loadable>? onUnloaded;

    /// <summary>The holders of the handle.</summary>
    public int referenceCount => _referenceCount;

    public LoadableStatus status { get; protected set; }

    /// <summary>The asset path, or the bundle's file or address.</summary>
    public string pathOrURL { get; protected set; } = string.Empty;

    /// <summary>Why the load failed; null or empty otherwise.</summary>
    public string? error { get; protected set; }

    /// <summary>0 to 1.</summary>
    public float progress { get; protected set; }

    /// <summary>Milliseconds from the start of the load to its completion, measured once.</summary>
    public float elapsed { get; private set; }

    /// <summary>Frames from the start of the load to its completion, measured once.</summary>
    public int frames { get; private set; }

    /// <summary>The active scene when the load started (informative).</summary>
    public string loadScene { get; private set; } = string.Empty;

    /// <summary>The active scene when the handle was unloaded (informative).</summary>
    public string unloadScene { get; private set; } = string.Empty;

    public bool isDone => status is LoadableStatus.SuccessToLoad or LoadableStatus.FailedToLoad or LoadableStatus.Unloaded;

    /// <summary>Handles being advanced by the walk, one entry per load not yet completed.</summary>
    internal static int LoadingCount => s_loading.Count;

    /// <summary>Handles whose count fell to zero and that the walk has not unloaded yet.</summary>
    internal static int UnusedCount => s_unused.Count;

    /// <summary>
    /// Takes a reference. A handle that went unused is wanted again and leaves the unused list;
    /// every load joins the loading list, a loaded handle too, so its completion runs again on the
    /// next walk; only a handle still in Wait starts loading.
    /// </summary>
    public void Load()
    {
        Updater.Ensure();
        if (status != LoadableStatus.Wait && _referenceCount <= 0 && s_unused.Remove(this))
        {
            OnReused();
        }
        _referenceCount++;
        s_loading.Add(this);
        if (status != LoadableStatus.Wait)
        {
            return;
        }
        FrameworkLog.Info(string.Format("Load {0} {1}.", GetType().Name, pathOrURL));
        status = LoadableStatus.Loading;
        progress = 0;
        _startTime = Time.RealtimeSinceStartup;
        _startFrame = Time.FrameCount;
        loadScene = SceneName();
        Count(loadCounts, pathOrURL);
        onLoaded?.Invoke(this);
        OnLoad();
    }

    /// <summary>Gives one reference back; at zero the handle is unused and a later walk unloads it.</summary>
    public void Release()
    {
        if (_referenceCount <= 0)
        {
            FrameworkLog.Warning(string.Format("Release {0} {1}.", GetType().Name, Path.GetFileName(pathOrURL)));
            return;
        }
        _referenceCount--;
        if (_referenceCount == 0)
        {
            s_unused.Add(this);
            OnUnused();
        }
    }

    /// <summary>Finishes the load now, on the calling thread. Kinds that cannot refuse.</summary>
    /// <exception cref="InvalidOperationException">This kind of handle has no synchronous load.</exception>
    public virtual void LoadImmediate() =>
        throw new InvalidOperationException($"A {GetType().Name} cannot be loaded synchronously.");

    public override string ToString() => GetType().Name + " " + pathOrURL + " (" + status + ", " + _referenceCount + ")";

    /// <summary>Walk phase: once a frame while the handle is on the loading list.</summary>
    protected virtual void OnUpdate()
    {
    }

    /// <summary>Called once, by the first <see cref="Load"/>, after the status became Loading.</summary>
    protected virtual void OnLoad()
    {
    }

    /// <summary>Called once, by the walk that unloads the handle; the status becomes Unloaded after it.</summary>
    protected virtual void OnUnload()
    {
    }

    /// <summary>Called by the walk each time a load of the handle completes.</summary>
    protected virtual void OnComplete()
    {
    }

    /// <summary>Called when the count reaches zero.</summary>
    protected virtual void OnUnused()
    {
    }

    /// <summary>Called when an unused handle is loaded again before the walk unloaded it.</summary>
    protected virtual void OnReused()
    {
    }

    /// <summary>Ends the load: success without an error, failure with one; progress becomes 1.</summary>
    protected void Finish(string? errorCode = null)
    {
        error = errorCode;
        status = string.IsNullOrEmpty(errorCode) ? LoadableStatus.SuccessToLoad : LoadableStatus.FailedToLoad;
        progress = 1;
    }

    /// <summary>Asks the walk to have the engine let go of unused objects once the unused list is empty.</summary>
    protected static void RequestUnloadUnusedAssets() => s_unloadUnusedAssets = true;

    /// <summary>
    /// The per-frame walk, inside the frame's slice. First the loading list: each handle advances;
    /// a done one leaves the list and completes (a failed load is logged and gives its reference
    /// back). Only the entries present when the walk began are visited, so a load made by a
    /// completion callback completes on the next frame. Then the unused list: done handles whose
    /// count is still zero are unloaded; one still loading waits for its end. Last, once nothing is
    /// left unused, one global release of unused engine objects when an unload asked for it.
    /// </summary>
    internal static void UpdateAll()
    {
        int pending = s_loading.Count;
        int i = 0;
        while (pending > 0 && i < s_loading.Count)
        {
            if (Updater.busy)
            {
                return;
            }
            pending--;
            var item = s_loading[i];
            item.Advance();
            if (!item.isDone)
            {
                i++;
                continue;
            }
            s_loading.RemoveAt(i);
            item.Complete();
        }
        // Scenes load synchronously here, so no walk ever runs while one is being loaded.
        for (int u = 0; u < s_unused.Count;)
        {
            if (Updater.busy)
            {
                return;
            }
            var item = s_unused[u];
            if (!item.isDone)
            {
                u++;
                continue;
            }
            s_unused.RemoveAt(u);
            if (item._referenceCount <= 0)
            {
                item.Unload();
            }
        }
        if (s_unused.Count == 0 && s_unloadUnusedAssets)
        {
            s_unloadUnusedAssets = false;
            Application.UnloadUnusedAssetsInBackground();
        }
    }

    /// <summary>
    /// Forgets every handle. With <paramref name="closeBundles"/> (the updater went away) every open
    /// bundle is closed with the objects loaded from it; without (a fresh engine owns nothing of
    /// the old one) the files are only let go.
    /// </summary>
    internal static void ClearAll(bool closeBundles)
    {
        s_loading.Clear();
        s_unused.Clear();
        s_unloadUnusedAssets = false;
        loadCounts.Clear();
        unloadCounts.Clear();
        Asset.ForgetAll();
        Dependencies.ForgetAll();
        Bundle.ForgetAll(closeBundles);
        RawAsset.ForgetAll();
    }

    void Advance()
    {
        try
        {
            OnUpdate();
        }
        catch (Exception e)
        {
            // Content is read from outside: whatever a reader throws ends this load, not the walk.
            FrameworkLog.Exception(e);
            Finish(e.Message);
        }
    }

    /// <summary>
    /// A completed load: its callbacks run, then a failed load gives back the reference it took.
    /// The callbacks run first so that the sole holder of a failed handle still hears of the
    /// failure; giving the reference back first would make the handle unused and drop them.
    /// </summary>
    void Complete()
    {
        if (!_measured)
        {
            _measured = true;
            elapsed = (Time.RealtimeSinceStartup - _startTime) * 1000f;
            frames = Time.FrameCount - _startFrame;
        }
        bool failed = status == LoadableStatus.FailedToLoad;
        if (failed)
        {
            FrameworkLog.Error(string.Format("Unable to load {0} {1} with error: {2}", GetType().Name, pathOrURL, error));
        }
        try
        {
            OnComplete();
        }
        catch (Exception e)
        {
            FrameworkLog.Exception(e);
        }
        // A holder may have let go before the failure arrived: then there is nothing to give back.
        if (failed && _referenceCount > 0)
        {
            Release();
        }
    }

    void Unload()
    {
        if (status == LoadableStatus.Unloaded)
        {
            return;
        }
        FrameworkLog.Info(string.Format("Unload {0} {1}.", GetType().Name, pathOrURL));
        unloadScene = SceneName();
        OnUnload();
        status = LoadableStatus.Unloaded;
        Count(unloadCounts, pathOrURL);
        onUnloaded?.Invoke(this);
    }

    static void Count(Dictionary<string, int> counts, string key)
    {
        counts.TryGetValue(key, out int n);
        counts[key] = n + 1;
    }

    static string SceneName() => SceneManager.ActiveScene.Name;
}
