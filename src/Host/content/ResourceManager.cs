using System.Collections;
using Host.App;
using Host.Content;
using Host.UI;
using Platform.Audio;
using Platform.Content;
using Platform.Engine;
using Platform.Rendering;
using Platform.Scripting;
using StbImageWriteSharp;
using Tessera;

namespace Norvale;

/// <summary>
/// The older loader beside the bundle framework. It loads node templates, texts, textures and
/// sounds from the built-in resources, preferring a per-app variant in debug builds, and assets by
/// path out of the bundles that the bundle table lists (ResourceManager.Bundles.cs). Loaded assets
/// are cached by path; non-base bundles close on the next frame, base bundles stay open until
/// <see cref="OnRelease"/>. Each load that goes through the finishing step raises
/// <see cref="InitCallBack"/>. All state is static; main thread only.
/// </summary>
[ScriptVisible]
public sealed partial class ResourceManager
{
    const int JpegQuality = 100;

    static ResourceManager? m_pInstance;

    /// <summary>The build's app name without blanks, lower-case; set in debug builds only.</summary>
    public static string appName = string.Empty;

    /// <summary>Asset path (as the table lists it) to the loaded object.</summary>
    [ScriptHidden]
    public static Dictionary<string, EngineObject> loadedAssets = new(StringComparer.Ordinal);

    /// <summary>Open bundles by name: base bundles and the dependencies opened for others.</summary>
    [ScriptHidden]
    public static Dictionary<string, BundleArchive> loadedAssetbundles = new(StringComparer.Ordinal);

    /// <summary>Bundles to close at the next <see cref="Update"/>, their loaded objects kept.</summary>
    [ScriptHidden]
    public static List<BundleArchive> unloadAssetbundles = new();

    static ResourceManager()
    {
        ContentLoaders.Register();
        if (AppConst.DebugMode)
        {
            var channel = AppData.ChannelData;
            if (channel is null)
            {
                TipsManager.Push("VFileNotFound", Localizable.VFileNotFound, VidorIrazud.QuitApplication, VidorIrazud.QuitApplication, Localizable.Confirm, Localizable.Cancel);
            }
            else
            {
                appName = (channel.AppName ?? string.Empty).Replace(" ", string.Empty).ToLowerInvariant();
            }
        }
    }

    /// <summary>Raised with (asset path, object) after each load that goes through the finishing step.</summary>
    public static event ZentiroDelegates.ObjectDelegate? InitCallBack;

    internal static void RaiseInitCallBack(string assetPath, object? loaded) => InitCallBack?.Invoke(assetPath, loaded);

    public static ResourceManager getInstance() => m_pInstance ??= new ResourceManager();

    /// <summary>The built-in node template at path (variant rule), or null.</summary>
    public Node? Load(string path) => Resources.Load<Node>(GetRealAssetPath(path));

    /// <summary>A sound: through <see cref="LoadAsync"/> when isAB, else the built-in one (variant rule); null when there is none.</summary>
    public AudioClip? LoadAudio(string path, bool isAB)
    {
        if (isAB)
        {
            return LoadAsync(path, string.Empty) as AudioClip;
        }
        var clip = Resources.Load<AudioClip>(GetRealAssetPath(path));
        return clip is null ? null : LoadAssetFinish(path, clip) as AudioClip;
    }

    /// <summary>The built-in texture at path (variant rule) encoded as JPEG at quality 100; its alpha is dropped.</summary>
    /// <exception cref="InvalidOperationException">There is no such texture, or it holds no pixels.</exception>
    public byte[] LoadTexture2D(string path)
    {
        var texture = Resources.Load<Texture>(GetRealAssetPath(path)) ?? throw new InvalidOperationException($"No texture at {path}.");
        var pixels = texture.Pixels ?? throw new InvalidOperationException($"The texture at {path} holds no pixels.");
        using var output = new MemoryStream();
        new ImageWriter().WriteJpg(pixels, texture.Width, texture.Height, ColorComponents.RedGreenBlueAlpha, output, JpegQuality);
        return output.ToArray();
    }

    /// <summary>The text of the built-in text at path (variant rule); empty when there is none.</summary>
    public static string LoadTextAsset(string path)
    {
        var asset = Resources.Load<TextAsset>(GetRealAssetPath(path));
        return asset?.Text ?? string.Empty;
    }

    /// <summary>A localised copy of the built-in template at path, at the scene root; null (logged) when there is none.</summary>
    public static Node? LoadAndInstance(string path)
    {
        var template = Resources.Load<Node>(GetRealAssetPath(path));
        if (template is null)
        {
            EngineLog.Error($"[ResourceManager.LoadAndInstance] the game(path =  {path}) is null! ");
            return null;
        }
        var copy = InstanceNode(template, string.Empty, null);
        return MultiLanguageUtil.ChangeNodeLanuage(path, copy, MultiLanguageUtil.GetPlayerLanguageShort());
    }

    /// <summary>A localised copy of the built-in template at path, named and placed under parent; null (logged) when there is none.</summary>
    public static Node? LoadAndInstance(string path, string name, Node? parent)
    {
        var template = Resources.Load<Node>(GetRealAssetPath(path));
        if (template is null)
        {
            EngineLog.Error($"[ResourceManager.LoadAndInstance] the game(path = {path}) is null! ");
            return null;
        }
        var copy = InstanceNode(template, name ?? string.Empty, parent);
        return MultiLanguageUtil.ChangeNodeLanuage(path, copy, MultiLanguageUtil.GetPlayerLanguageShort());
    }

    /// <summary>A copy of the template, named when a name is given, placed under parent at local 0 and scale 1, active.</summary>
    public static Node InstanceNode(Node template, string name, Node? parent)
    {
        var copy = Node.Instantiate(template);
        if (!string.IsNullOrEmpty(name))
        {
            copy.Name = name;
        }
        if (parent is not null)
        {
            copy.SetParent(parent);
            copy.LocalPosition = System.Numerics.Vector3.Zero;
            copy.LocalScale = System.Numerics.Vector3.One;
        }
        copy.SetActive(true);
        return copy;
    }

    /// <summary>
    /// Variant rule: in a debug build, every "N" of the path (N = its file name) becomes
    /// "N@@appName" when a resource or a file exists there. Every occurrence is replaced, folders
    /// named like the file included, as the variants were always named.
    /// </summary>
    public static string GetRealAssetPath(string path)
    {
        if (!AppConst.DebugMode || string.IsNullOrEmpty(path))
        {
            return path;
        }
        string n = Path.GetFileNameWithoutExtension(path);
        if (n.Length == 0)
        {
            return path;
        }
        string candidate = path.Replace(n, n + "@@" + appName, StringComparison.Ordinal);
        if (LoadBuiltIn(candidate) is not null || File.Exists(candidate))
        {
            return candidate;
        }
        return path;
    }

    /// <summary>Starts the memory collection routine on the root object.</summary>
    public static void CollectTemplate() => VidorIrazud.Instance?.StartRoutine(GC());

    /// <summary>Starts the routine that drops the cached asset of that path after 2 s of scaled time.</summary>
    public static void CollectTemplate(string name) => VidorIrazud.Instance?.StartRoutine(GC(name));

    /// <summary>
    /// Resets the loader: the queued bundles close, the cache starts empty, and every open bundle
    /// closes keeping the objects loaded from it. The load notice, the app name and the table stay.
    /// </summary>
    public void OnRelease()
    {
        UnloadAssetbundles();
        m_pInstance = null;
        loadedAssets = new Dictionary<string, EngineObject>(StringComparer.Ordinal);
        foreach (var (_, bundle) in loadedAssetbundles)
        {
            bundle.Unload(false);
        }
        loadedAssetbundles = new Dictionary<string, BundleArchive>(StringComparer.Ordinal);
    }

    /// <summary>Finishing step: a node template becomes a localised active copy at the scene root; then the load notice.</summary>
    internal static object LoadAssetFinish(string path, object obj)
    {
        if (obj is Node template)
        {
            var copy = InstanceNode(template, template.Name, null);
            obj = MultiLanguageUtil.ChangeNodeLanuage(path, copy, MultiLanguageUtil.GetPlayerLanguageShort());
        }
        InitCallBack?.Invoke(path, obj);
        return obj;
    }

    static EngineObject? LoadBuiltIn(string path) =>
        (EngineObject?)Resources.Load<Node>(path)
        ?? (EngineObject?)Resources.Load<TextAsset>(path)
        ?? (EngineObject?)Resources.Load<Texture>(path)
        ?? (EngineObject?)Resources.Load<AudioClip>(path)
        ?? Resources.Load<AnimationClip>(path);

    // There is no engine-wide unloading of unused assets to start or wait for: what nothing
    // references goes with the memory collection.
    static IEnumerator GC()
    {
        yield return WaitForEndOfFrame.Instance;
        System.GC.Collect();
    }

    static IEnumerator GC(string name)
    {
        yield return new WaitForSeconds(2);
        loadedAssets.Remove(name);
    }
}
