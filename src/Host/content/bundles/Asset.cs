using Host.Content;
using Platform.Engine;

namespace Parcelio;

/// <summary>
/// The handle of one asset path: one per path, whatever type was asked. <see cref="LoadAsync"/>
/// and <see cref="Load"/> answer it with a reference taken; the loaded object is
/// <see cref="asset"/> (or <see cref="subAssets"/>), none after a failure. The handle of a path is
/// made by <see cref="Creator"/>, a <see cref="BundledAsset"/> unless replaced. Main thread only.
/// </summary>
public abstract class Asset : Loadable
{
    /// <summary>The engine's generic object type: a load by it takes the object the asset's kind names.</summary>
    public static readonly Type ObjectType = typeof(EngineObject);

    static readonly Dictionary<string, Asset> s_assets = new(StringComparer.Ordinal);

    static Asset()
    {
        ContentLoaders.Register();
    }

    protected Asset(string path, Type type)
    {
        pathOrURL = path;
        this.type = type;
    }

    /// <summary>Makes the handle of a path; a <see cref="BundledAsset"/> unless replaced.</summary>
    public static Func<string, Type, Asset> Creator { get; set; } = CreateBundledAsset;

    /// <summary>The type the first load asked for.</summary>
    public Type type { get; }

    /// <summary>The loaded object; none before the load is done and after a failure.</summary>
    public EngineObject? asset { get; protected set; }

    /// <summary>Every object of the asset's name, when it was loaded with its sub-assets.</summary>
    public EngineObject[]? subAssets { get; protected set; }

    /// <summary>The handle loads every object of the asset's name rather than the one at its path.</summary>
    public bool isSubAssets { get; private set; }

    /// <summary>Called once each on the walk after the handle is done; dropped when the handle becomes unused.</summary>
    public Action<Asset>? completed;

    /// <summary>The handle of the path, loading; none (logged) for a path that no loaded manifest lists. Answers at once.</summary>
    public static Asset? LoadAsync(string path, Type type, Action<Asset>? completed = null) => Take(path, type, completed, false);

    /// <summary><see cref="LoadAsync"/> of every object of the asset's name.</summary>
    public static Asset? LoadWithSubAssetsAsync(string path, Type type, Action<Asset>? completed = null) => Take(path, type, completed, true);

    /// <summary>The handle of the path, loaded before the call returns; none (logged) for a path that no loaded manifest lists.</summary>
    public static Asset? Load(string path, Type type)
    {
        var handle = Take(path, type, null, false);
        handle?.LoadImmediate();
        return handle;
    }

    /// <summary>Handles known by path (tests).</summary>
    internal static int KnownCount => s_assets.Count;

    internal static Asset? Find(string path) => s_assets.TryGetValue(path, out var handle) ? handle : null;

    internal static void ForgetAll() => s_assets.Clear();

    internal static void ResetCreator() => Creator = CreateBundledAsset;

    protected override void OnComplete()
    {
        var callbacks = completed;
        completed = null;
        callbacks?.Invoke(this);
    }

    protected override void OnUnused() => completed = null;

    /// <summary>Drops the handle from the table, so the next load of its path makes a new one.</summary>
    protected void Forget()
    {
        if (s_assets.TryGetValue(pathOrURL, out var known) && ReferenceEquals(known, this))
        {
            s_assets.Remove(pathOrURL);
        }
    }

    static Asset? Take(string path, Type type, Action<Asset>? completed, bool subAssets)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(type);
        PathManager.GetActualPath(ref path);
        if (!Versions.Contains(path))
        {
            FrameworkLog.Error(string.Format("FileNotFoundException {0}", path));
            return null;
        }
        if (!s_assets.TryGetValue(path, out var handle))
        {
            handle = Creator(path, type);
            handle.isSubAssets = subAssets;
            s_assets[path] = handle;
        }
        handle.completed += completed;
        handle.Load();
        return handle;
    }

    static Asset CreateBundledAsset(string path, Type type) => new BundledAsset(path, type);
}
