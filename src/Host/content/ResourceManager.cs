using System.Collections;
using Host.App;
using Platform.Engine;
using Platform.Rendering;
using Platform.Scripting;
using Platform.Widgets;
using Tessera;

namespace Norvale;

/// <summary>
/// The older loader: node templates, texts and textures from the built-in resources, with a
/// per-app variant preferred in debug builds, and the load notice <see cref="InitCallBack"/>
/// after each finished load. Its bundle road reads the table-listed bundles; until the bundle
/// framework ships that table, the table is empty and such loads end in "no found".
/// All state is static; main thread only.
/// </summary>
[ScriptVisible]
public sealed class ResourceManager
{
    static ResourceManager? m_pInstance;

    /// <summary>The build's app name without blanks, lower-case; set in debug builds only.</summary>
    public static string appName = string.Empty;

    /// <summary>Asset path to loaded object.</summary>
    public static Dictionary<string, object> loadedAssets = new(StringComparer.Ordinal);

    /// <summary>Open bundles by name (base bundles and their dependencies).</summary>
    public static Dictionary<string, object> loadedAssetbundles = new(StringComparer.Ordinal);

    /// <summary>Bundles to unload at the next <see cref="Update"/>.</summary>
    public static List<object> unloadAssetbundles = new();

    static ResourceManager()
    {
        WidgetResources.Register();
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

    /// <summary>Raised with (asset path, object) after each finished load.</summary>
    public static event ZentiroDelegates.ObjectDelegate? InitCallBack;

    internal static void RaiseInitCallBack(string assetPath, object? loaded) => InitCallBack?.Invoke(assetPath, loaded);

    public static ResourceManager getInstance() => m_pInstance ??= new ResourceManager();

    /// <summary>The built-in node template at path (variant rule), or null.</summary>
    public Node? Load(string path) => Resources.Load<Node>(GetRealAssetPath(path));

    /// <summary>Loads an asset by path; synchronous. In a debug build without the local hot-fix switch it is a built-in resource.</summary>
    public static object? LoadAsync(string name, string typeStr)
    {
        if (AppConst.DebugMode && !LocalHotfix.isLocalHotfix)
        {
            var builtIn = LoadBuiltIn(GetRealAssetPath(name));
            return builtIn is null ? null : LoadAssetFinish(name, builtIn);
        }
        if (loadedAssets.TryGetValue(name, out var cached))
        {
            return LoadAssetFinish(name, cached);
        }
        Logger.Error("LoadAsync error: no found =" + name);
        return null;
    }

    /// <summary>The built-in texture at path (variant rule) encoded as PNG.</summary>
    /// <exception cref="InvalidOperationException">There is no such texture.</exception>
    public byte[] LoadTexture2D(string path)
    {
        var texture = Resources.Load<Texture>(GetRealAssetPath(path)) ?? throw new InvalidOperationException($"No texture at {path}.");
        return PngEncoder.Encode(texture);
    }

    /// <summary>The text of the built-in text at path (variant rule); empty when there is none.</summary>
    public static string LoadTextAsset(string path)
    {
        var asset = Resources.Load<TextAsset>(GetRealAssetPath(path));
        return asset?.Text ?? string.Empty;
    }

    public static Node? LoadAndInstance(string path)
    {
        var template = Resources.Load<Node>(GetRealAssetPath(path));
        if (template is null)
        {
            EngineLog.Error($"[ResourceManager.LoadAndInstance] the game(path =  {path}) is null! ");
            return null;
        }
        return InstanceNode(template, string.Empty, null);
    }

    public static Node? LoadAndInstance(string path, string name, Node? parent)
    {
        var template = Resources.Load<Node>(GetRealAssetPath(path));
        if (template is null)
        {
            EngineLog.Error($"[ResourceManager.LoadAndInstance] the game(path = {path}) is null! ");
            return null;
        }
        return InstanceNode(template, name ?? string.Empty, parent);
    }

    public static Node? LoadAndInstanceInBundle(string path) => LoadAsync(path, string.Empty) as Node;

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

    /// <summary>Variant rule: in a debug build, "N" becomes "N@@appName" wherever it occurs, when that resource exists.</summary>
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

    public static void CollectTemplate(string name) => VidorIrazud.Instance?.StartRoutine(GC(name));

    public static void Update() => UnloadAssetbundles();

    public static void UnloadAssetbundles() => unloadAssetbundles.Clear();

    /// <summary>Resets the loader; the load notice, the app name and the table stay.</summary>
    public void OnRelease()
    {
        UnloadAssetbundles();
        m_pInstance = null;
        loadedAssets = new Dictionary<string, object>(StringComparer.Ordinal);
        loadedAssetbundles = new Dictionary<string, object>(StringComparer.Ordinal);
    }

    internal static object LoadAssetFinish(string path, object obj)
    {
        if (obj is Node template)
        {
            obj = InstanceNode(template, template.Name, null);
        }
        InitCallBack?.Invoke(path, obj);
        return obj;
    }

    static EngineObject? LoadBuiltIn(string path) =>
        (EngineObject?)Resources.Load<Node>(path) ?? (EngineObject?)Resources.Load<TextAsset>(path) ?? Resources.Load<Texture>(path);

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
