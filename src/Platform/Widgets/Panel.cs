using System.Numerics;
using Platform.Engine;
using Platform.Rendering;
using Platform.Scripting;

namespace Platform.Widgets;

/// <summary>
/// A group of widgets drawn together. At each draw the panels are taken in ascending
/// <see cref="depth"/>; each collects the active widgets below its node (down to the next panel),
/// sorts them by widget depth, refills what changed, and batches runs of the same material and
/// texture into draw calls. Draw calls are numbered with render queues from 3000 up, across the
/// panels in depth order, so a deeper panel draws over a shallower one whatever the widget depths.
/// A panel can cut what it draws to a rectangle (<see cref="clipping"/>), nested in the clip of
/// the panels above it.
/// </summary>
[ScriptVisible]
public sealed partial class Panel : UIRect, IDrawSource
{
    /// <summary>Grows whenever a widget or panel is enabled, disabled or moved; panels collect again.</summary>
    internal static int HierarchyVersion;

    static readonly List<Panel> s_panels = new();
    static readonly PanelPreparer s_preparer = new();
    static Material? s_defaultMaterial;

    [NonCopied]
    readonly List<Widget> _widgets = new();

    [NonCopied]
    readonly List<Widget> _scratch = new();

    [NonCopied]
    readonly List<DrawCall> _drawCalls = new();

    [NonCopied]
    bool _dirty = true;

    [NonCopied]
    int _alphaSeen = -1;

    [NonCopied]
    int _hierarchySeen = -1;

    [NonCopied]
    int _drawCallCount;

    [NonCopied]
    Vector4 _worldClip;

    [NonCopied]
    bool _hasWorldClip;

    float _alpha = 1f;
    int _depth;

    [TemplateField]
    public RenderQueueMode renderQueue = RenderQueueMode.Automatic;

    [TemplateField]
    public int startingRenderQueue = RenderQueues.Transparent;

    [TemplateField]
    public int sortingOrder;

    [TemplateField]
    public ClipMode clipping = ClipMode.None;

    /// <summary>Clip rectangle in the panel's local units: centre x, centre y, width, height.</summary>
    [TemplateField]
    public Vector4 baseClipRegion = new(0, 0, 300, 200);

    /// <summary>Moves the clip rectangle (scroll views move the panel and offset its clip back).</summary>
    [TemplateField]
    public Vector2 clipOffset;

    [TemplateField]
    public Vector2 clipSoftness = new(4, 4);

    public delegate void OnClippingMoved(Panel panel);

    /// <summary>Called with the panel whenever a scroll or spring moved its clip region.</summary>
    public OnClippingMoved? onClipMove;

    static Panel()
    {
        SceneDrawer.AddPreparer(s_preparer);
    }

    /// <summary>The material widgets without one of their own draw with.</summary>
    public static Material DefaultMaterial => s_defaultMaterial ??= new Material(Shader.Default) { Name = "Default UI" };

    /// <summary>The enabled panels, in ascending depth as of the last draw.</summary>
    public static IReadOnlyList<Panel> list => s_panels;

    /// <inheritdoc/>
    [TemplateField]
    public override float alpha
    {
        get => _alpha;
        set
        {
            value = Math.Clamp(value, 0f, 1f);
            if (_alpha != value)
            {
                _alpha = value;
                AlphaVersion++;
            }
        }
    }

    [TemplateField]
    public int depth
    {
        get => _depth;
        set => _depth = value;
    }

    /// <summary>The draw calls of the last draw, in order.</summary>
    public int drawCallCount => _drawCallCount;

    public DrawCall GetDrawCall(int index) => index < _drawCallCount ? _drawCalls[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>The widgets of the last draw, sorted by depth.</summary>
    public IReadOnlyList<Widget> widgets => _widgets;

    /// <summary>The nearest panel above this one, or null.</summary>
    public Panel? parentPanel => Node.Parent?.GetComponentInParent<Panel>();

    public Vector2 clipOffsetValue => clipOffset;

    public bool hasClipping => clipping is ClipMode.RectClip or ClipMode.SoftClip or ClipMode.ConstrainButDontClip;

    /// <summary>How many panels clip, this one and those above it.</summary>
    public int clipCount
    {
        get
        {
            int count = 0;
            for (var p = this; p is not null; p = p.parentPanel)
            {
                if (p.hasClipping)
                {
                    count++;
                }
            }
            return count;
        }
    }

    /// <summary>The clip rectangle as it is now, in the panel's units: centre x, centre y (the clip offset applied), width, height.</summary>
    public Vector4 finalClipRegion => new(baseClipRegion.X + clipOffset.X, baseClipRegion.Y + clipOffset.Y, baseClipRegion.Z, baseClipRegion.W);

    /// <summary>The clip rectangle in world space as (min x, min y, max x, max y), nested clips included; as of the last draw.</summary>
    public Vector4 worldClipArea => _worldClip;

    public void SetDirty() => _dirty = true;

    /// <summary>
    /// The panel's area in world space, corners 0 bottom-left, 1 top-left, 2 top-right and 3
    /// bottom-right: its clip region as it is now (the clip offset applied) when it clips, else the
    /// screen as the UI's camera sees it (the panel's own rectangle when there is no camera).
    /// </summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4)
        {
            throw new ArgumentException("Four corners are filled.", nameof(corners));
        }
        var camera = UICamera.mainCamera;
        if (!hasClipping && camera is not null)
        {
            corners[0] = camera.ScreenToWorldPoint(new Vector2(0, Screen.Height));
            corners[1] = camera.ScreenToWorldPoint(Vector2.Zero);
            corners[2] = camera.ScreenToWorldPoint(new Vector2(Screen.Width, 0));
            corners[3] = camera.ScreenToWorldPoint(new Vector2(Screen.Width, Screen.Height));
            return;
        }
        var r = finalClipRegion;
        float hw = r.Z * 0.5f;
        float hh = r.W * 0.5f;
        var m = Node.LocalToWorld;
        corners[0] = Vector3.Transform(new Vector3(r.X - hw, r.Y - hh, 0), m);
        corners[1] = Vector3.Transform(new Vector3(r.X - hw, r.Y + hh, 0), m);
        corners[2] = Vector3.Transform(new Vector3(r.X + hw, r.Y + hh, 0), m);
        corners[3] = Vector3.Transform(new Vector3(r.X + hw, r.Y - hh, 0), m);
    }

    /// <summary>The corners of <see cref="GetWorldCorners"/> in a new array.</summary>
    public Vector3[] worldCorners
    {
        get
        {
            var corners = new Vector3[4];
            GetWorldCorners(corners);
            return corners;
        }
    }

    /// <summary>Tells <see cref="onClipMove"/> that the clip region moved (scroll views and springs call it).</summary>
    public void NotifyClipMoved() => onClipMove?.Invoke(this);

    /// <summary>Builds the panels' draw calls now, as a draw would (tests and tools read them after).</summary>
    public static void UpdateAll() => s_preparer.PrepareDraw(Screen.Width, Screen.Height);

    /// <summary>Whether the widget's rectangle overlaps this panel's clip area (and every enclosing clip).</summary>
    public bool IsVisible(Widget widget)
    {
        if (!_hasWorldClip)
        {
            return true;
        }
        var d = widget.drawingDimensions;
        var m = widget.Node.LocalToWorld;
        var a = Vector3.Transform(new Vector3(d.X, d.Y, 0), m);
        var b = Vector3.Transform(new Vector3(d.X, d.W, 0), m);
        var c = Vector3.Transform(new Vector3(d.Z, d.W, 0), m);
        var e = Vector3.Transform(new Vector3(d.Z, d.Y, 0), m);
        float minX = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, e.X));
        float maxX = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, e.X));
        float minY = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, e.Y));
        float maxY = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, e.Y));
        return maxX > _worldClip.X && minX < _worldClip.Z && maxY > _worldClip.Y && minY < _worldClip.W;
    }

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        s_panels.Add(this);
        SceneDrawer.AddSource(this);
        HierarchyVersion++;
        _dirty = true;
    }

    /// <inheritdoc/>
    protected override void OnDisable()
    {
        s_panels.Remove(this);
        SceneDrawer.RemoveSource(this);
        HierarchyVersion++;
        for (int i = 0; i < _widgets.Count; i++)
        {
            if (ReferenceEquals(_widgets[i]._panel, this))
            {
                _widgets[i]._panel = null;
            }
        }
        _widgets.Clear();
        _drawCallCount = 0;
    }

    /// <inheritdoc/>
    void IDrawSource.Submit(DrawList list, Camera camera, in Matrix4x4 worldToScreen)
    {
        ScreenRect? clip = null;
        if (_hasWorldClip)
        {
            var p0 = Vector3.Transform(new Vector3(_worldClip.X, _worldClip.Y, 0), worldToScreen);
            var p1 = Vector3.Transform(new Vector3(_worldClip.Z, _worldClip.W, 0), worldToScreen);
            float x = MathF.Min(p0.X, p1.X);
            float y = MathF.Min(p0.Y, p1.Y);
            clip = new ScreenRect(x, y, MathF.Abs(p1.X - p0.X), MathF.Abs(p1.Y - p0.Y));
        }
        // Programs of their own see a pixel in the panel's space, the space its batches are drawn in.
        int space = _drawCallCount > 0 ? list.AddSpace(Node.LocalToWorld * worldToScreen) : -1;
        for (int d = 0; d < _drawCallCount; d++)
        {
            var dc = _drawCalls[d];
            int count = dc.Positions.Count;
            var material = dc.baseMaterial ?? DefaultMaterial;
            int first = list.Reserve(count, out var positions, out var uvs, out var colors);
            for (int v = 0; v < count; v++)
            {
                var s = Vector3.Transform(dc.Positions[v], worldToScreen);
                positions[v] = new Vector2(s.X, s.Y);
                uvs[v] = dc.Uvs[v];
                colors[v] = dc.Colors[v];
            }
            list.AddItem(material, dc.mainTexture, dc.renderQueue, sortingOrder, first, count, clip, dc, space);
            for (int w = 0; w < dc.Widgets.Count; w++)
            {
                dc.Widgets[w].onRender?.Invoke(material);
            }
        }
    }

    Node IDrawSource.Node => Node;

    sealed class PanelPreparer : IDrawPreparer
    {
        public void PrepareDraw(int screenWidth, int screenHeight)
        {
            SortPanels();
            int queue = RenderQueues.Transparent;
            for (int i = 0; i < s_panels.Count; i++)
            {
                var panel = s_panels[i];
                panel.Rebuild();
                queue = panel.Number(queue);
            }
        }

        static void SortPanels()
        {
            s_panels.RemoveAll(static p => !p.IsAlive);
            for (int i = 1; i < s_panels.Count; i++)
            {
                var p = s_panels[i];
                int j = i - 1;
                while (j >= 0 && s_panels[j]._depth > p._depth)
                {
                    s_panels[j + 1] = s_panels[j];
                    j--;
                }
                s_panels[j + 1] = p;
            }
        }
    }
}
