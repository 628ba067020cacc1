using System.Numerics;
using Platform.Rendering;
using Platform.Scripting;

namespace Platform.Widgets;

/// <summary>
/// One batch of a panel: consecutive widgets (by depth) that share a material and texture, their
/// quads in world space, and the render queue the panel gave it. A change of queue number raises
/// <see cref="onRenderQueueChanged"/>, which effects that copy the queue onto their own
/// renderers listen to.
/// </summary>
[ScriptVisible]
public sealed class DrawCall
{
    internal readonly List<Vector3> Positions = new();
    internal readonly List<Vector2> Uvs = new();
    internal readonly List<ColorRgba> Colors = new();
    internal readonly List<Widget> Widgets = new();
    int _renderQueue = RenderQueues.Transparent;

    /// <summary>Set when the draw call was filled anew, until its widgets were told its queue.</summary>
    internal bool WidgetsChanged;

    internal DrawCall(Panel panel)
    {
        this.panel = panel;
    }

    public Panel panel { get; }

    public Material? baseMaterial { get; internal set; }

    public Texture? mainTexture { get; internal set; }

    /// <summary>Raised with the new number when the panel renumbers this draw call.</summary>
    public event Action<int>? onRenderQueueChanged;

    public int renderQueue
    {
        get => _renderQueue;
        set
        {
            if (_renderQueue != value)
            {
                _renderQueue = value;
                onRenderQueueChanged?.Invoke(value);
            }
        }
    }

    /// <summary>Sorting order within the queue (the panel's).</summary>
    public int sortingOrder { get; internal set; }

    public int vertexCount => Positions.Count;

    public int widgetCount => Widgets.Count;

    public Widget GetWidget(int index) => Widgets[index];

    internal void Clear()
    {
        Positions.Clear();
        Uvs.Clear();
        Colors.Clear();
        Widgets.Clear();
    }
}
