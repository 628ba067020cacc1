using Host.App;
using Platform.Engine;
using Platform.Scripting;
using Platform.Widgets;

namespace Host.UI;

/// <summary>
/// The UI hub: the UI root made on first use from the built-in template "UI/UIRoot", its named
/// camera nodes (found once and cached, searched again while missing), the older loader and the
/// panel manager. Static; a constructed instance holds nothing.
/// </summary>
[ScriptVisible]
public sealed class IMO
{
    public const string UIRootPath = "UI/UIRoot";

    static Node? _uiRoot;
    static Node? _guiCamera;
    static Node? _childCamera;
    static Node? _efCamera;
    static Node? _screenShotCamera;

    /// <summary>The 3D camera node; a node the scripts store here wins while it exists.</summary>
    public static Node? _3dCamera;

    public static Node UIRoot
    {
        get
        {
            if (_uiRoot is { IsAlive: true })
            {
                return _uiRoot;
            }
            var template = Norvale.ResourceManager.getInstance().Load(UIRootPath)
                ?? throw new InvalidOperationException($"The built-in template {UIRootPath} is missing.");
            _uiRoot = Norvale.ResourceManager.InstanceNode(template, template.Name, null);
            return _uiRoot;
        }
    }

    public static Node? guiCamera => FindCamera(ref _guiCamera, "UICamera");

    public static Node? ChildCamera => FindCamera(ref _childCamera, "ChildCamera");

    public static Node? EFCamera => FindCamera(ref _efCamera, "EFCamera");

    public static Node? ScreenShotCamera => FindCamera(ref _screenShotCamera, "ScreenShotCamera");

    public static Node? SceneCamera => FindCamera(ref _3dCamera, "3DCamera");

    /// <summary>Design units per screen pixel, as the UI root reports it.</summary>
    public static float pixelSize => UIRoot.GetComponent<Platform.Widgets.UIRoot>()?.pixelSizeAdjustment ?? 1f;

    public static Norvale.ResourceManager ResourcesManager => Norvale.ResourceManager.getInstance();

    public static PanelManager PanelManager => PanelManager.getInstance();

    public static Node? GlobalGenerateNode => VidorIrazud.Instance is { IsAlive: true } root ? root.Node : null;

    /// <summary>Forgets the UI root and UI camera (the other camera caches stay); destroys nothing.</summary>
    public static void OnRelease()
    {
        _uiRoot = null;
        _guiCamera = null;
        PanelManager.OnRelease();
        Norvale.ResourceManager.getInstance().OnRelease();
    }

    /// <summary>Whether the UI root has been made and still exists (without making it).</summary>
    internal static bool HasUIRoot => _uiRoot is { IsAlive: true };

    static Node? FindCamera(ref Node? cache, string name)
    {
        if (cache is { IsAlive: true })
        {
            return cache;
        }
        if (_uiRoot is not { IsAlive: true })
        {
            _ = UIRoot;
        }
        cache = Node.Find(name);
        return cache;
    }
}
