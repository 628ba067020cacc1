using Host.App;
using Host.Bridges;
using Host.Content;
using Platform.Content;
using Platform.Engine;
using Platform.Rendering;
using Platform.Scripting;
using Platform.Widgets;
using Tessera;

namespace Norvale;

// The bundle road: assets by path out of the bundles the bundle table lists, with the bundle
// manifest's dependencies, the per-frame close of non-base bundles, and the loads built on it.
public sealed partial class ResourceManager
{
    /// <summary>
    /// Loads an asset by path, synchronously despite the name; typeStr is not used. In a debug build
    /// without the local hot-fix switch it is the built-in resource. Otherwise the asset's bundle
    /// (and the bundles it needs) is opened on first use and every listed asset of it cached; each
    /// call then answers the cached object through the finishing step, so a node template gives a
    /// new active copy every time. Null when no bundle yields the asset; a failure shows the
    /// "AssetLoadFail" dialog, is logged and reported, and answers null too.
    /// </summary>
    public static object? LoadAsync(string name, string typeStr)
    {
        if (AppConst.DebugMode && !LocalHotfix.isLocalHotfix)
        {
            var builtIn = LoadBuiltIn(GetRealAssetPath(name));
            return builtIn is null ? null : LoadAssetFinish(name, builtIn);
        }
        string bundle = string.Empty;
        try
        {
            bundle = ZentiroAssetbundleConfig.getInstance().GetAssetBundleName(name);
            if (!loadedAssets.ContainsKey(name))
            {
                LoadBundleWithDependencies(bundle);
            }
            if (loadedAssets.TryGetValue(name, out var cached) && cached.IsAlive)
            {
                return LoadAssetFinish(name, cached);
            }
            Logger.Error("LoadAsync error: no found =" + name);
            return null;
        }
        catch (Exception e)
        {
            // Whatever went wrong inside one load, the caller gets none and the app goes on.
            TipsManager.Push("AssetLoadFail", "Sorry, " + name + " load fail,please restart or reinstall!", null, null, string.Empty, string.Empty);
            Logger.Error(e.ToString());
            BuglyToolkit.ReportException("LoadAsync", DateTime.Now.ToString() + ">>" + name + ">>" + bundle + e.Message, e.StackTrace ?? string.Empty);
            return null;
        }
    }

    /// <summary><see cref="LoadAsync"/> taken as a node.</summary>
    public static Node? LoadAndInstanceInBundle(string path) => LoadAsync(path, string.Empty) as Node;

    /// <summary><see cref="LoadAsync"/> with the object renamed.</summary>
    /// <exception cref="InvalidOperationException">Nothing was loaded.</exception>
    public static object LoadAndInstanceInBundle(string path, string name)
    {
        var loaded = LoadAsync(path, string.Empty) as EngineObject ?? throw new InvalidOperationException($"Nothing was loaded from {path}.");
        loaded.Name = name;
        return loaded;
    }

    /// <summary>The copy of <see cref="LoadAndInstanceInBundle(string)"/>, named when a name is given, under parent when one is given, active; null when nothing was loaded.</summary>
    public static Node? LoadAndInstanceInBundle(string path, string name, Node? parent)
    {
        var node = LoadAndInstanceInBundle(path);
        if (node is null)
        {
            return null;
        }
        if (!string.IsNullOrEmpty(name))
        {
            node.Name = name;
        }
        if (parent is not null)
        {
            node.SetParent(parent);
        }
        node.SetActive(true);
        return node;
    }

    /// <summary><see cref="LoadAsync"/> taken as an animation clip.</summary>
    public static AnimationClip? LoadAnimation(string path) => LoadAsync(path, string.Empty) as AnimationClip;

    /// <summary><see cref="LoadAsync"/> taken as a texture.</summary>
    public static Texture? LoadTexture(string path) => LoadAsync(path, string.Empty) as Texture;

    /// <summary>
    /// Plays the clip kept under animationKey on the node's animation component (added when
    /// missing), loading it from animationPath the first time. With ignoreTimeScale the node's
    /// real-time driver (added when missing, else its count reset to 0 and enabled) keeps the clip
    /// playing while the time scale is 0.
    /// </summary>
    /// <exception cref="ArgumentNullException">The clip is not kept yet and nothing loads from animationPath.</exception>
    public static void PlayAnimation(Node node, string animationKey, string animationPath, bool ignoreTimeScale)
    {
        ArgumentNullException.ThrowIfNull(node);
        var animation = node.GetComponent<Animation>() ?? node.AddComponent<Animation>();
        if (animation.GetClip(animationKey) is null)
        {
            animation.AddClip(LoadAnimation(animationPath)!, animationKey);
        }
        if (ignoreTimeScale)
        {
            var realTime = node.GetComponent<Host.UI.RealTimeAnimation>();
            if (realTime is null)
            {
                realTime = node.AddComponent<Host.UI.RealTimeAnimation>();
            }
            else
            {
                realTime.time = 0f;
            }
            realTime.Enabled = true;
        }
        animation.Play(animationKey);
    }

    /// <summary>
    /// The text asset of that name in the bundle file, or "" (warned) when it has none. The file
    /// must lie in the app's data or packaged folders (a relative path is taken in the writable
    /// bundle folder); another is refused. The bundle is closed, with what was loaded from it, in
    /// every case.
    /// </summary>
    public static string LoadTextAssetBundle(string filePath, string textassetName)
    {
        if (!TryResolveBundleFile(filePath, out var full))
        {
            EngineLog.Error($"LoadTextAssetBundle: '{filePath}' is outside the app's folders; not opened.");
            return string.Empty;
        }
        BundleArchive? bundle = null;
        try
        {
            bundle = BundleArchive.Open(full);
            if (bundle.Contains(textassetName))
            {
                return bundle.Load<TextAsset>(textassetName)?.Text ?? string.Empty;
            }
            EngineLog.Warning(string.Format("在当前assetbundle（{0}）找不到文本资源{1}!", filePath, textassetName));
            return string.Empty;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or BundleFormatException)
        {
            EngineLog.Error(e.ToString());
            return string.Empty;
        }
        finally
        {
            bundle?.Unload(true);
        }
    }

    /// <summary>Per-frame step, right after the app state machine's.</summary>
    public static void Update() => UnloadAssetbundles();

    /// <summary>Closes every queued bundle, keeping the objects loaded from it.</summary>
    public static void UnloadAssetbundles()
    {
        for (int i = 0; i < unloadAssetbundles.Count; i++)
        {
            unloadAssetbundles[i].Unload(false);
        }
        unloadAssetbundles.Clear();
    }

    /// <summary>
    /// Opens a bundle with its dependencies and caches its listed assets. A bundle that is not a
    /// base bundle is queued to close on the next frame; the dependencies stay open. An error while
    /// caching is raised again once the bundle is queued.
    /// </summary>
    [ScriptHidden]
    public static void LoadBundleWithDependencies(string assetBundleName)
    {
        // No bundle file has an empty name: an asset the table does not list has no bundle to open.
        if (assetBundleName.Length == 0 || loadedAssetbundles.ContainsKey(assetBundleName))
        {
            return;
        }
        var table = ZentiroAssetbundleConfig.getInstance();
        var dependencies = table.GetAllDependencies(assetBundleName);
        for (int i = 0; i < dependencies.Length; i++)
        {
            LoadBase(dependencies[i]);
        }
        var bundle = TryOpen(assetBundleName);
        Exception? held = null;
        if (bundle is not null)
        {
            loadedAssetbundles[assetBundleName] = bundle;
        }
        try
        {
            LoadABAssets(assetBundleName, bundle);
        }
        catch (Exception e)
        {
            held = e;
        }
        if (bundle is not null && !table.IsBaseBundle(assetBundleName))
        {
            loadedAssetbundles.Remove(assetBundleName);
            unloadAssetbundles.Add(bundle);
        }
        for (int i = 0; i < dependencies.Length; i++)
        {
            UnloadBase(dependencies[i]);
        }
        if (held is not null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(held).Throw();
        }
    }

    /// <summary>Opens a dependency (its own dependencies first), loads all of it, caches its listed assets and keeps it open.</summary>
    /// <exception cref="InvalidOperationException">Its file cannot be opened.</exception>
    [ScriptHidden]
    public static void LoadBase(string assetBundleName)
    {
        if (loadedAssetbundles.ContainsKey(assetBundleName))
        {
            return;
        }
        var dependencies = ZentiroAssetbundleConfig.getInstance().GetAllDependencies(assetBundleName);
        for (int i = 0; i < dependencies.Length; i++)
        {
            LoadBase(dependencies[i]);
        }
        var bundle = TryOpen(assetBundleName) ?? throw new InvalidOperationException($"The bundle '{assetBundleName}' could not be opened.");
        var entries = bundle.Entries;
        for (int i = 0; i < entries.Count; i++)
        {
            ContentLoaders.LoadEntry(bundle, entries[i]);
        }
        LoadABAssets(assetBundleName, bundle);
        loadedAssetbundles[assetBundleName] = bundle;
    }

    /// <summary>Only checks that a dependency is open; dependencies stay open until <see cref="OnRelease"/>.</summary>
    [ScriptHidden]
    public static void UnloadBase(string assetBundleName)
    {
        if (!loadedAssetbundles.ContainsKey(assetBundleName))
        {
            EngineLog.Error("UnloadBase error:" + assetBundleName + " not found.");
        }
    }

    /// <summary>
    /// Caches each asset the table lists for the bundle and the cache lacks. An asset is taken by
    /// its name N (the file name without extension): the entries named N; when there are several,
    /// the first that is a view holding a widget or panel on itself or below; when none, the entry
    /// at the listed path.
    /// </summary>
    /// <exception cref="InvalidOperationException">The bundle is not open and it lists assets still to cache.</exception>
    [ScriptHidden]
    public static void LoadABAssets(string assetBundleName, BundleArchive? bundle)
    {
        var assets = ZentiroAssetbundleConfig.getInstance().GetAssetsList(assetBundleName);
        for (int i = 0; i < assets.Length; i++)
        {
            var path = assets[i];
            if (loadedAssets.ContainsKey(path))
            {
                continue;
            }
            if (bundle is null)
            {
                throw new InvalidOperationException($"The bundle '{assetBundleName}' is not open; '{path}' cannot be loaded.");
            }
            var taken = TakeAsset(bundle, path);
            if (taken is not null)
            {
                loadedAssets[path] = taken;
            }
        }
    }

    static EngineObject? TakeAsset(BundleArchive bundle, string path)
    {
        string n = Path.GetFileNameWithoutExtension(path);
        var named = new List<EngineObject>();
        var entries = bundle.Entries;
        for (int i = 0; i < entries.Count; i++)
        {
            if (string.Equals(entries[i].Name, n, StringComparison.OrdinalIgnoreCase))
            {
                var loaded = ContentLoaders.LoadEntry(bundle, entries[i]);
                if (loaded is not null)
                {
                    named.Add(loaded);
                }
            }
        }
        if (named.Count == 0)
        {
            var entry = bundle.GetEntry(path);
            return entry is null ? null : ContentLoaders.LoadEntry(bundle, entry);
        }
        if (named.Count == 1)
        {
            return named[0];
        }
        for (int i = 0; i < named.Count; i++)
        {
            if (named[i] is Node node && node.GetComponentInChildren<UIRect>(includeInactive: true) is not null)
            {
                return node;
            }
        }
        return null;
    }

    // The writable copy of a bundle wins over the packaged one, without a further check.
    static BundleArchive? TryOpen(string assetBundleName)
    {
        var local = Util.GetBundleFileLocalPath(assetBundleName);
        var path = File.Exists(local) ? local : Util.GetBundleFileStreamingPath(assetBundleName);
        try
        {
            return BundleArchive.Open(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or BundleFormatException)
        {
            EngineLog.Error($"Unable to open bundle '{assetBundleName}' at {path}: {e.Message}");
            return null;
        }
    }

    static bool TryResolveBundleFile(string filePath, out string full)
    {
        full = string.Empty;
        if (string.IsNullOrEmpty(filePath) || filePath.IndexOf('\0') >= 0)
        {
            return false;
        }
        var candidate = Path.GetFullPath(Path.IsPathRooted(filePath) ? filePath : Path.Combine(Util.BundleDirectory, filePath));
        if (PathGuard.Contains(Folders.PersistentData, candidate) || PathGuard.Contains(Folders.Content, candidate) || PathGuard.Contains(Folders.Cache, candidate))
        {
            full = candidate;
            return true;
        }
        return false;
    }
}
