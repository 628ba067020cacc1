using Platform.Engine;

namespace Parcelio.Scripts;

/// <summary>
/// The asset cache between the loading calls and the framework's handles. Node templates are held
/// one handle per path for the copies made from them: each copy carries a
/// <see cref="DestroyBehaviour"/> that gives its reference back when it goes, and the last
/// reference is given back only after <see cref="delayedUnloadTime"/> seconds of scaled time, so a
/// view closed and opened again soon does not load its bundles again. Every other load is kept in
/// <see cref="cachedAsset"/> until <see cref="ReleaseCachedAssets"/>. One instance for the process.
/// Main thread only.
/// </summary>
/// <remarks>
/// Kept true throughout: a path has a timer only while it is in <see cref="assetReferences"/>, and
/// then its handle holds exactly the one reference the cache keeps for it; every entry of
/// <see cref="cachedAsset"/> with a handle stands for one reference the cache holds.
/// </remarks>
public sealed class AssetManager
{
    static AssetManager? instance;

    // The timers walked this frame: a copy taken into a list kept between frames, so the walk may
    // change the table and a frame allocates nothing once the list has grown.
    readonly List<KeyValuePair<string, float>> _timerWalk = new();

    /// <summary>Node-template handles by asset path, one per path; a path no manifest lists is kept without one.</summary>
    public readonly Dictionary<string, Asset?> assetReferences = new(StringComparer.Ordinal);

    /// <summary>Handles of every other load, one entry per load (a handle may stand several times).</summary>
    public readonly List<Asset?> cachedAsset = new();

    /// <summary>Seconds left before a path's last reference is given back.</summary>
    public readonly Dictionary<string, float> delayedUnloadTimers = new(StringComparer.Ordinal);

    /// <summary>The delay, in seconds of scaled time.</summary>
    public float delayedUnloadTime = 30.0f;

    /// <summary>The instance, made on first use.</summary>
    public static AssetManager Instance => instance ??= new AssetManager();

    /// <summary>
    /// Loads the asset synchronously and keeps the reference: a load by the generic object type is a
    /// template held for its copies (a waiting delayed unload is called off, and the reference it
    /// kept serves the new copy); any other load joins <see cref="cachedAsset"/>. The loaded object
    /// is the handle's asset, which may be missing; none only for a path no manifest lists.
    /// </summary>
    public Asset? LoadAsset(string path, Type type)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(type);
        var handle = Asset.Load(path, type);
        if (type != Asset.ObjectType)
        {
            cachedAsset.Add(handle);
            return handle;
        }
        if (!assetReferences.TryGetValue(path, out var stored))
        {
            assetReferences.Add(path, handle);
            return handle;
        }
        if (!ReferenceEquals(stored, handle))
        {
            // One handle per path makes this unlikely; the replaced one keeps its reference.
            assetReferences[path] = handle;
            FrameworkLog.Error("AssetManager.LoadAsset: assetReferences already contains key " + path);
        }
        if (IsDelayedUnloadTimerActive(path))
        {
            CancelDelayedUnloadTimer(path);
            handle?.Release();
        }
        return handle;
    }

    /// <summary>Gives back one template reference; the last one is given back only when its delay runs out.</summary>
    public void ReleaseAsset(string path)
    {
        if (path is null || !assetReferences.TryGetValue(path, out var handle))
        {
            return;
        }
        if (handle is not null && handle.referenceCount > 1)
        {
            handle.Release();
            return;
        }
        StartDelayedUnloadTimer(path);
    }

    /// <summary>
    /// Once a frame: each timer loses the frame's scaled time step (so a time scale of 0 freezes
    /// it); a timer already at 0 or below gives its path's last reference back and ends, which is
    /// on the first frame after it ran out.
    /// </summary>
    public void Update()
    {
        if (delayedUnloadTimers.Count == 0)
        {
            return;
        }
        _timerWalk.Clear();
        foreach (var timer in delayedUnloadTimers)
        {
            _timerWalk.Add(timer);
        }
        float step = Time.DeltaTime;
        for (int i = 0; i < _timerWalk.Count; i++)
        {
            var (path, seconds) = _timerWalk[i];
            if (seconds > 0)
            {
                delayedUnloadTimers[path] = seconds - step;
                continue;
            }
            ReleaseAndUnloadAsset(path);
            delayedUnloadTimers.Remove(path);
        }
        _timerWalk.Clear();
    }

    /// <summary>Gives back every reference of <see cref="cachedAsset"/>, in order, and empties it.</summary>
    public void ReleaseCachedAssets()
    {
        for (int i = 0; i < cachedAsset.Count; i++)
        {
            cachedAsset[i]?.Release();
        }
        cachedAsset.Clear();
    }

    public bool IsDelayedUnloadTimerActive(string path) => delayedUnloadTimers.ContainsKey(path);

    public void CancelDelayedUnloadTimer(string path) => delayedUnloadTimers.Remove(path);

    /// <summary>Sets the path's timer to the full delay, replacing a running one.</summary>
    public void StartDelayedUnloadTimer(string path) => delayedUnloadTimers[path] = delayedUnloadTime;

    /// <summary>Gives back the path's last reference and forgets it; the framework then unloads what nothing else holds.</summary>
    public void ReleaseAndUnloadAsset(string path)
    {
        if (assetReferences.Remove(path, out var handle))
        {
            handle?.Release();
        }
    }

    /// <summary>Forgets the instance (the framework was reset).</summary>
    internal static void Reset() => instance = null;
}
