using System.Numerics;
using Platform.Engine;
using Platform.Rendering;
using Platform.Scripting;

namespace Platform.Widgets;

/// <summary>
/// A rectangle that draws: depth, size, pivot, colour, and the quads it fills. The widget belongs
/// to the nearest <see cref="Panel"/> above it; the panel sorts its widgets by depth and batches
/// neighbours that share a material and texture into one <see cref="DrawCall"/>. Geometry is made
/// in the widget's local space (design units, y up) and only when the widget has changed.
/// </summary>
[ScriptVisible]
public abstract class Widget : UIRect
{
    /// <summary>Called after the widget filled its geometry: (widget, vertex count, verts, uvs, colours).</summary>
    public delegate void OnPostFillCallback(Widget widget, int bufferOffset, List<Vector3> verts, List<Vector2> uvs, List<ColorF> cols);

    /// <summary>Called when the widget's draw call is drawn, with the draw call's material.</summary>
    public delegate void OnRenderCallback(Material material);

    /// <summary>Called with the render queue the panel gave the widget's draw call, when it is a new one for the widget.</summary>
    public delegate void OnRenderQueueChanged(int renderQueue);

    [NonCopied]
    internal bool _changed = true;

    [NonCopied]
    internal Panel? _panel;

    [NonCopied]
    internal DrawCall? _drawCall;

    [NonCopied]
    internal Matrix4x4 _lastMatrix;

    [NonCopied]
    internal float _lastAlpha = -1f;

    [NonCopied]
    internal int _notifiedQueue = -1;

    int _depth;
    int _width = 100;
    int _height = 100;
    Pivot _pivot = Pivot.Center;
    ColorF _color = ColorF.White;

    public OnPostFillCallback? onPostFill;

    public OnRenderCallback? onRender;

    /// <summary>
    /// One listener (assigning replaces the last) to the render queue of the widget's draw call:
    /// called during the draw's preparation, after the panels numbered their draw calls, whenever the
    /// widget lands in a draw call of another queue than the last one it was told of.
    /// </summary>
    public OnRenderQueueChanged? onRenderQueueChanged;

    /// <summary>False keeps the widget's draw call but fills no quads (a widget that others draw for).</summary>
    public bool fillGeometry = true;

    public readonly WidgetGeometry geometry = new();

    /// <summary>Order within the panel: higher draws later, on top.</summary>
    [TemplateField]
    public int depth
    {
        get => _depth;
        set => SetAndMark(ref _depth, value);
    }

    [TemplateField]
    public int width
    {
        get => _width;
        set
        {
            value = Math.Max(value, MinWidth);
            if (_width != value)
            {
                _width = value;
                MarkAsChanged();
            }
        }
    }

    [TemplateField]
    public int height
    {
        get => _height;
        set
        {
            value = Math.Max(value, MinHeight);
            if (_height != value)
            {
                _height = value;
                MarkAsChanged();
            }
        }
    }

    public virtual int MinWidth => 2;

    public virtual int MinHeight => 2;

    [TemplateField]
    public Pivot pivot
    {
        get => _pivot;
        set => SetAndMark(ref _pivot, value);
    }

    /// <summary>The pivot as fractions of the size from the bottom-left: TopLeft is (0, 1), Center (0.5, 0.5).</summary>
    public Vector2 pivotOffset => PivotOffset(_pivot);

    [TemplateField]
    public ColorF color
    {
        get => _color;
        set
        {
            if (_color != value)
            {
                bool alphaChanged = _color.a != value.a;
                _color = value;
                MarkAsChanged();
                if (alphaChanged)
                {
                    AlphaVersion++;
                }
            }
        }
    }

    /// <inheritdoc/>
    [TemplateField]
    public override float alpha
    {
        get => _color.a;
        set
        {
            var c = _color;
            c.a = value;
            color = c;
        }
    }

    /// <summary>Whether the widget is enabled, inside its panel's clip area and not transparent.</summary>
    public bool isVisible => IsActiveAndEnabled && finalAlpha > 0.001f && (_panel is null || _panel.IsVisible(this));

    /// <summary>True from a change until the panel has taken the new geometry.</summary>
    public bool hasChanged => _changed;

    /// <summary>The panel that draws this widget (found at the last draw), or null.</summary>
    public Panel? panel => _panel;

    /// <summary>The draw call the widget went into at the last draw, or null.</summary>
    public DrawCall? drawCall => _drawCall;

    public virtual Material? material { get => null; set { } }

    public virtual Texture? mainTexture { get => material?.mainTexture; set { } }

    public virtual Shader? shader { get => material?.shader; set { } }

    /// <summary>Whether this widget always gets a draw call of its own (invisible widgets that others draw for).</summary>
    public virtual bool ownsDrawCall => false;

    /// <summary>The rectangle in local units: x, y of the bottom-left corner, then width and height.</summary>
    public Vector4 drawingDimensions
    {
        get
        {
            var p = pivotOffset;
            float x0 = -p.X * _width;
            float y0 = -p.Y * _height;
            return new Vector4(x0, y0, x0 + _width, y0 + _height);
        }
    }

    /// <summary>Corners in local space: 0 bottom-left, 1 top-left, 2 top-right, 3 bottom-right.</summary>
    public Vector3[] localCorners
    {
        get
        {
            var d = drawingDimensions;
            return [new(d.X, d.Y, 0), new(d.X, d.W, 0), new(d.Z, d.W, 0), new(d.Z, d.Y, 0)];
        }
    }

    /// <summary>The same corners in world space.</summary>
    public Vector3[] worldCorners
    {
        get
        {
            var corners = localCorners;
            var m = Node.LocalToWorld;
            for (int i = 0; i < 4; i++)
            {
                corners[i] = Vector3.Transform(corners[i], m);
            }
            return corners;
        }
    }

    public static Vector2 PivotOffset(Pivot pivot) => pivot switch
    {
        Pivot.TopLeft => new(0f, 1f),
        Pivot.Top => new(0.5f, 1f),
        Pivot.TopRight => new(1f, 1f),
        Pivot.Left => new(0f, 0.5f),
        Pivot.Center => new(0.5f, 0.5f),
        Pivot.Right => new(1f, 0.5f),
        Pivot.BottomLeft => new(0f, 0f),
        Pivot.Bottom => new(0.5f, 0f),
        _ => new(1f, 0f),
    };

    /// <summary>Sets a field that shapes the geometry, marking it stale when the value changes.</summary>
    protected void SetAndMark<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            MarkAsChanged();
        }
    }

    /// <summary>Marks the geometry stale; the panel refills it at the next draw.</summary>
    public virtual void MarkAsChanged()
    {
        _changed = true;
        if (_panel is not null)
        {
            _panel.SetDirty();
        }
    }

    /// <summary>Sets the colour, as the colour property does (kept for content that calls it).</summary>
    public void SetColor(ColorF value) => color = value;

    public void SetDimensions(int w, int h)
    {
        width = w;
        height = h;
    }

    /// <summary>Sizes the widget to its content's natural pixel size (sprites and textures); others keep theirs.</summary>
    public virtual void MakePixelPerfect()
    {
        var p = Node.LocalPosition;
        Node.LocalPosition = new Vector3(MathF.Round(p.X), MathF.Round(p.Y), p.Z);
    }

    /// <summary>Fills <see cref="geometry"/> in local space. Colours carry the widget's colour; the panel applies the final alpha.</summary>
    public virtual void OnFill(WidgetGeometry geometry)
    {
    }

    /// <summary>Lets a widget notice, once per draw, a change it cannot see in its setters (a label's raster size).</summary>
    internal virtual void CheckForChanges()
    {
    }

    /// <summary>Refills the geometry when changed; answers whether it was refilled.</summary>
    internal bool UpdateGeometry()
    {
        if (!_changed)
        {
            return false;
        }
        geometry.Clear();
        if (fillGeometry)
        {
            OnFill(geometry);
            onPostFill?.Invoke(this, 0, geometry.verts, geometry.uvs, geometry.cols);
        }
        _changed = false;
        return true;
    }

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        Panel.HierarchyVersion++;
        MarkAsChanged();
    }

    /// <inheritdoc/>
    protected override void OnDisable()
    {
        Panel.HierarchyVersion++;
        _panel?.SetDirty();
    }
}
