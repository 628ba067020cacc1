using System.Collections;
using System.Numerics;
using Host.App;
using Host.UI;
using Parcelio;
using Parcelio.Scripts;
using Platform.Engine;
using Platform.Scripting;

namespace Host.Content;

/// <summary>
/// The content facade: one component of the main scene. Its start runs the bundle framework's
/// initialisation; its per-frame step advances the asset cache's delayed unloads; its loading
/// calls make live copies of cached templates. The groups, the background downloads and the other
/// loading calls join these. Main thread only.
/// </summary>
[ScriptVisible]
public sealed class VersionManager : SceneSingleton<VersionManager>
{
    const string CloneSuffix = "(Clone)";

    /// <summary>Raised with (asset path, new node) after an instancing.</summary>
    public static event ZentiroDelegates.ObjectDelegate? InitCallBack;

    [ScriptHidden]
    public override void Initialize()
    {
    }

    /// <summary>
    /// The framework's start, waited on by the start-up: downloaded files are checked by hash, then
    /// the shipped and downloaded version lists are read and the manifests loaded. A failed start is
    /// reported by the framework's log; the app goes on with what was loaded.
    /// </summary>
    [ScriptHidden]
    public IEnumerator Init()
    {
        Versions.VerifyMode = VerifyMode.Hash;
        yield return Versions.InitializeAsync();
    }

    /// <summary>Queues the background downloads of groups marked for automatic download; no group is configured yet.</summary>
    public static void HandleAutoDownload()
    {
    }

    /// <summary>Per-frame phase: the content facade's step.</summary>
    protected override void Update() => StepDownloads();

    /// <summary>The per-frame step: the asset cache's delayed unloads (its only per-frame call).</summary>
    [ScriptHidden]
    public void StepDownloads()
    {
        AssetManager.Instance.Update();
    }

    /// <summary>
    /// A live copy of the node template at path, at the scene root, active, named like the
    /// template: it keeps the cached template loaded until it is destroyed, its labels are in the
    /// player's language, and <see cref="InitCallBack"/> announces it.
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
    /// The path a build's own variant of an asset would have; variants are looked for only when
    /// assets are read from the authoring folders, which a device never does, so this is the path.
    /// </summary>
    [ScriptHidden]
    public static string GetRealAssetPath(string path) => path;

    /// <summary>Marks a copy with the template path its reference is given back for when it is destroyed.</summary>
    [ScriptHidden]
    public static void AddDestoyComponet(Node node, string assetPath)
    {
        ArgumentNullException.ThrowIfNull(node);
        node.AddComponent<DestroyBehaviour>().assetPath = assetPath;
    }

    internal static void RaiseInitCallBack(string assetPath, Node node) => InitCallBack?.Invoke(assetPath, node);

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
