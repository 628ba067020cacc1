using Platform.Engine;
using Platform.Rendering;
using Platform.Widgets;

namespace Host.UI;

/// <summary>Sets "_Range" on its texture widget's material each time the widget is drawn.</summary>
public sealed class FlickerControl : Behaviour
{
    public const string RangeProperty = "_Range";

    [NonCopied]
    public TextureWidget? text;

    [TemplateField]
    public float range;

    /// <inheritdoc/>
    protected override void Start()
    {
        text = Node.GetComponent<TextureWidget>();
        if (text is not null)
        {
            text.onRender += OnRender;
        }
    }

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        if (text is not null)
        {
            text.onRender -= OnRender;
        }
    }

    void OnRender(Material material) => material.SetFloat(RangeProperty, range);
}
