using System.Globalization;
using System.Numerics;
using Host.App;
using Host.Bridges;
using Host.UI;
using Norvale;
using Parcelio;
using Parcelio.Scripts;
using Platform.Audio;
using Platform.Engine;
using Platform.Rendering;
using Platform.Scripting;
using Platform.Widgets;

namespace Host.Content;

// The loading calls. Synchronous loads go through the asset cache: node templates are held one
// reference per live copy, every other type until ReleaseCachedAssets. Asynchronous loads go to
// the framework directly and keep their reference for the rest of the run.
public sealed partial class VersionManager
{
    const string CloneSuffix = "(Clone)";

    /// <summary>What a variant's file name carries between the common name and the extension.</summary>
    const string VariantSeparator = "@@";

    // The asset types a script names in LoadAsync, by the host's class names.
    static readonly Dictionary<string, Type> s_scriptAssetTypes = new(StringComparer.Ordinal)
    {
        ["Object"] = Asset.ObjectType,
        ["Node"] = typeof(Node),
        ["TextAsset"] = typeof(TextAsset),
        ["Texture"] = typeof(Texture),
        ["AudioClip"] = typeof(AudioClip),
        ["AnimationClip"] = typeof(AnimationClip),
        ["TextureWidget"] = typeof(TextureWidget),
    };

    /// <summary>Raised with (asset path, new node) after an instancing; the script host forwards it to the scripts.</summary>
    public static ZentiroDelegates.ObjectDelegate? InitCallBack;

    /// <summary>
    /// A live copy of the node template at path (or the build's variant of it), at the scene root,
    /// active, named like the template: it keeps the cached template loaded until it is destroyed,
    /// its labels are in the player's language, and <see cref="InitCallBack"/> announces it with
    /// the path it was loaded from.
    /// </summary>
    /// <exception cref="InvalidOperationException">The content holds no node template at path; nothing is copied or announced.</exception>
    public static Node LoadAndInstance(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var loadPath = GetRealAssetPath(path);
        var handle = AssetManager.Instance.LoadAsset(loadPath, Asset.ObjectType);
        if (handle?.asset is not Node template)
        {
            throw new InvalidOperationException($"The content holds no view at {loadPath}{(handle?.error is { Length: > 0 } why ? ": " + why : ".")}");
        }
        var copy = Node.Instantiate(template);
        copy.Name = copy.Name.Replace(CloneSuffix, string.Empty, StringComparison.Ordinal);
        copy.SetActive(true);
        // A template that carries its own marker keeps its path: its copies give back that one.
        if (copy.GetComponent<DestroyBehaviour>() is null)
        {
            AddDestoyComponet(copy, loadPath);
        }
        MultiLanguageUtil.ChangeNodeLanuage(loadPath, copy, MultiLanguageUtil.GetPlayerLanguageShort());
        InitCallBack?.Invoke(loadPath, copy);
        return copy;
    }

    /// <summary><see cref="LoadAndInstance(string)"/> placed under parent at local position 0 and scale 1, then announced again with path.</summary>
    public static Node LoadAndInstance(string path, Node parent)
    {
        var copy = LoadAndInstance(path);
        Place(copy, parent);
        InitCallBack?.Invoke(path, copy);
        return copy;
    }

    /// <summary><see cref="LoadAndInstance(string)"/> renamed when a name is given, then announced again with path.</summary>
    public static Node LoadAndInstance(string path, string name)
    {
        var copy = LoadAndInstance(path);
        Rename(copy, name);
        InitCallBack?.Invoke(path, copy);
        return copy;
    }

    /// <summary><see cref="LoadAndInstance(string)"/> placed under parent, then renamed, then announced again with path.</summary>
    public static Node LoadAndInstance(string path, string name, Node parent)
    {
        var copy = LoadAndInstance(path);
        Place(copy, parent);
        Rename(copy, name);
        InitCallBack?.Invoke(path, copy);
        return copy;
    }

    /// <summary>
    /// Loads the asset (or the build's variant of it) over the next frames; a node arrives as an
    /// inactive copy, its labels translated, announced through <see cref="ResourceManager.InitCallBack"/>
    /// with the path as requested. A load that fails is logged and copies nothing.
    /// </summary>
    public static void LoadAsync(string path, Type type)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(type);
        var loadPath = GetRealAssetPath(path);
        if (Asset.LoadAsync(loadPath, type, handle => OnLoaded(path, loadPath, handle)) is null)
        {
            Logger.Error("LoadAsync: the content holds no asset at " + loadPath);
        }
    }

    /// <summary>
    /// <see cref="LoadAsync(string, Type)"/> with the type named as the host names it: "Object"
    /// (whatever the asset is), "Node", "TextAsset", "Texture", "AudioClip", "AnimationClip",
    /// "TextureWidget".
    /// </summary>
    /// <exception cref="ArgumentException">The name is none of those.</exception>
    public static void LoadAsync(string path, string typeName)
    {
        if (typeName is null || !s_scriptAssetTypes.TryGetValue(typeName, out var type))
        {
            throw new ArgumentException($"'{typeName}' is not an asset type; use one of {string.Join(", ", s_scriptAssetTypes.Keys)}.", nameof(typeName));
        }
        LoadAsync(path, type);
    }

    /// <summary>Loads the asset over the next frames and keeps it loaded for the rest of the run; nothing is copied.</summary>
    public static void LoadAndInstanceAsync(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        Asset.LoadAsync(path, Asset.ObjectType);
    }

    /// <summary>The sound at path (or the build's variant of it), cached; null when there is none or it is not a sound.</summary>
    public static AudioClip? LoadAudioClip(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        return AssetManager.Instance.LoadAsset(GetRealAssetPath(path), typeof(AudioClip))?.asset as AudioClip;
    }

    /// <summary>Loads the sound (or the build's variant of it) over the next frames and keeps it loaded.</summary>
    public static void LoadAudioClipAsync(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        Asset.LoadAsync(GetRealAssetPath(path), typeof(AudioClip));
    }

    /// <summary>
    /// The texture widget at the root of the view template at path, cached; null when there is
    /// none. A path first loaded as a whole view answers that view's root widget.
    /// </summary>
    public static TextureWidget? LoadUITexture(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        return AssetManager.Instance.LoadAsset(path, typeof(TextureWidget))?.asset switch
        {
            TextureWidget widget => widget,
            Node template => template.GetComponent<TextureWidget>(),
            _ => null,
        };
    }

    /// <summary>Keeps the texture widget's view loaded, then loads it as <see cref="LoadAsync(string, Type)"/> does.</summary>
    public static void LoadUITextureAsync(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        Asset.LoadAsync(path, typeof(TextureWidget));
        LoadAsync(path, typeof(TextureWidget));
    }

    /// <summary>The text of the asset at path, cached.</summary>
    /// <exception cref="InvalidOperationException">The content holds no text there.</exception>
    public static string LoadTextAsset(string path) => LoadText(path).Text;

    /// <summary>The raw bytes of the asset at path, cached.</summary>
    /// <exception cref="InvalidOperationException">The content holds no text there.</exception>
    public static byte[] LoadBytes(string path) => LoadText(path).Bytes;

    /// <summary>The config asset at path as a T, cached; null when there is none or it is not a T.</summary>
    [ScriptHidden]
    public static T? LoadConfigAsset<T>(string path) where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(path);
        return AssetManager.Instance.LoadAsset(path, typeof(T))?.asset as T;
    }

    /// <summary>
    /// The bytes of a config asset for the config-asset readers: none (and nothing logged) for a
    /// path the bundles do not hold, since callers look up keys that may not exist.
    /// </summary>
    [ScriptHidden]
    public static byte[]? LoadConfigBytes(string path) =>
        path is not null && Versions.Contains(path) ? LoadConfigAsset<TextAsset>(path)?.Bytes : null;

    /// <summary>
    /// Plays the clip kept under the key on the node's animation component, loading it from
    /// animationPath (or the build's variant) the first time; with ignoreTimeScale it runs on real
    /// time while the game's time is stopped. A clip that cannot be loaded plays nothing.
    /// </summary>
    public static void PlayAnimation(Node node, string animationKey, string animationPath, bool ignoreTimeScale)
    {
        ArgumentNullException.ThrowIfNull(node);
        ArgumentNullException.ThrowIfNull(animationKey);
        var animation = node.GetComponent<Animation>() ?? node.AddComponent<Animation>();
        if (animation.GetClip(animationKey) is null && animationPath is not null
            && AssetManager.Instance.LoadAsset(GetRealAssetPath(animationPath), typeof(AnimationClip))?.asset is AnimationClip clip)
        {
            animation.AddClip(clip, animationKey);
        }
        if (ignoreTimeScale)
        {
            var realTime = node.GetComponent<RealTimeAnimation>();
            if (realTime is null)
            {
                node.AddComponent<RealTimeAnimation>();
            }
            else
            {
                realTime.time = 0;
                realTime.Enabled = true;
            }
        }
        animation.Play(animationKey);
    }

    /// <summary>Empties the tween-clip cache, then gives back every cached load but the templates live copies hold.</summary>
    public static void ReleaseCachedAssets()
    {
        GameConfig.Instance?.ClearTweenCache();
        AssetManager.Instance.ReleaseCachedAssets();
    }

    /// <summary>
    /// The build's own variant of an asset when assets are read from the authoring folders and a
    /// file is there: every occurrence of the file's name in the path takes "@@" and the app name
    /// (Assets/UI/Shop.view.json -> Assets/UI/Shop@@abc.view.json). Otherwise the path itself.
    /// </summary>
    [ScriptHidden]
    public static string GetRealAssetPath(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (!Versions.SimulationMode || string.IsNullOrEmpty(appName))
        {
            return path;
        }
        var name = ContentLoaders.AssetName(path);
        if (name.Length == 0)
        {
            return path;
        }
        var candidate = path.Replace(name, name + VariantSeparator + appName, StringComparison.Ordinal);
        return File.Exists(candidate) ? candidate : path;
    }

    /// <summary>Marks a copy with the template path its reference is given back for when it is destroyed.</summary>
    [ScriptHidden]
    public static void AddDestoyComponet(Node node, string assetPath)
    {
        ArgumentNullException.ThrowIfNull(node);
        node.AddComponent<DestroyBehaviour>().assetPath = assetPath;
    }

    internal static void RaiseInitCallBack(string assetPath, Node node) => InitCallBack?.Invoke(assetPath, node);

    static TextAsset LoadText(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var handle = AssetManager.Instance.LoadAsset(path, typeof(TextAsset));
        return handle?.asset as TextAsset
            ?? throw new InvalidOperationException($"The content holds no text at {path}{(handle?.error is { Length: > 0 } why ? ": " + why : ".")}");
    }

    /// <summary>
    /// The end of an asynchronous load. A failed load is logged and copies nothing. A node (or a
    /// widget, with its node) is copied inactive and translated; anything else is announced as it
    /// is, since it is not copied. Copying or translating that throws is a broken asset: the player
    /// is told, as the older loader tells of one, and nothing is announced.
    /// </summary>
    static void OnLoaded(string requestedPath, string loadPath, Asset handle)
    {
        if (handle.status != LoadableStatus.SuccessToLoad || EngineObject.IsNone(handle.asset))
        {
            Logger.Error($"LoadAsync: {loadPath} could not be loaded: {(string.IsNullOrEmpty(handle.error) ? "no asset" : handle.error)}");
            return;
        }
        object announced;
        try
        {
            announced = handle.asset switch
            {
                Node template => InactiveCopy(loadPath, template),
                Component widget => InactiveCopy(loadPath, widget.Node).GetComponent(widget.GetType())!,
                var other => other!,
            };
        }
        catch (Exception e)
        {
            TipsManager.Push("AssetLoadFail", "Sorry, " + requestedPath + " load fail,please restart or reinstall!", null, null, string.Empty, string.Empty);
            Logger.Error(e.ToString());
            BuglyToolkit.ReportException("LoadAsync", DateTime.Now.ToString(CultureInfo.CurrentCulture) + ">>" + requestedPath + ">>" + loadPath + e.Message, e.StackTrace ?? string.Empty);
            return;
        }
        ResourceManager.RaiseInitCallBack(requestedPath, announced);
    }

    static Node InactiveCopy(string loadPath, Node template)
    {
        var copy = Node.Instantiate(template);
        copy.SetActive(false);
        MultiLanguageUtil.ChangeNodeLanuage(loadPath, copy, MultiLanguageUtil.GetPlayerLanguageShort());
        return copy;
    }

    static void Place(Node copy, Node? parent)
    {
        if (parent is null)
        {
            return;
        }
        copy.SetParent(parent);
        copy.LocalPosition = Vector3.Zero;
        copy.LocalScale = Vector3.One;
    }

    static void Rename(Node copy, string? name)
    {
        if (!string.IsNullOrEmpty(name))
        {
            copy.Name = name;
        }
    }
}
