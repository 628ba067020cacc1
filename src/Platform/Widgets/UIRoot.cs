using System.Numerics;
using Platform.Engine;
using Platform.Rendering;
using Platform.Scripting;

namespace Platform.Widgets;

/// <summary>
/// The top of the UI. Views are laid out in design units on a design ("manual") size; the root
/// scales its node so that the design width spans the screen's width under the UI camera, whose
/// view is 2 world units high: scale = 2 × (screen width / screen height) / design width.
/// </summary>
[ScriptVisible]
public sealed class UIRoot : Behaviour
{
    /// <summary>The design size the app's views are made for (landscape).</summary>
    public const int DesignWidth = 1920;

    public const int DesignHeight = 1080;

    static readonly List<UIRoot> s_roots = new();

    [TemplateField]
    public int manualWidth = DesignWidth;

    [TemplateField]
    public int manualHeight = DesignHeight;

    /// <summary>Screen pixels per design unit at the current screen size (1 when no root exists).</summary>
    public static float ScreenPixelsPerUnit { get; private set; } = 1f;

    public static IReadOnlyList<UIRoot> list => s_roots;

    /// <summary>Design units per screen pixel.</summary>
    public float pixelSizeAdjustment => Screen.Width <= 0 ? 1f : (float)manualWidth / Screen.Width;

    /// <summary>The node scale that maps the design width onto the screen width.</summary>
    public float RootScale => 2f * Screen.Width / Math.Max(1, Screen.Height) / Math.Max(1, manualWidth);

    /// <summary>Height in design units of what the screen shows.</summary>
    public int activeHeight => (int)MathF.Round(manualWidth * (float)Screen.Height / Math.Max(1, Screen.Width));

    /// <summary>Applies the scale for the current screen size now (it is also applied every frame).</summary>
    public void UpdateScale()
    {
        float s = RootScale;
        var current = Node.LocalScale;
        if (current.X != s || current.Y != s || current.Z != s)
        {
            Node.LocalScale = new Vector3(s, s, s);
        }
        ScreenPixelsPerUnit = Screen.Width / (float)Math.Max(1, manualWidth);
    }

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        s_roots.Add(this);
        UpdateScale();
    }

    /// <inheritdoc/>
    protected override void OnDisable() => s_roots.Remove(this);

    /// <inheritdoc/>
    protected override void Start()
    {
        // Every camera under the root that draws the root's layer dispatches input to it; the
        // cameras are in place by now, whether the root came from a template or was built by hand.
        var cameras = Node.GetComponentsInChildren<Camera>(includeInactive: true);
        for (int i = 0; i < cameras.Count; i++)
        {
            var node = cameras[i].Node;
            if (cameras[i].Sees(Node.Layer) && node.GetComponent<UICamera>() is null)
            {
                node.AddComponent<UICamera>();
            }
        }
    }

    /// <inheritdoc/>
    protected override void Update() => UpdateScale();
}
