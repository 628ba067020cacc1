using Platform.Engine;
using Platform.Rendering;
using Platform.Widgets;

namespace Host.UI;

/// <summary>Draws its node's renderer in the render queue of a bound widget's draw call, read each time before it draws.</summary>
public sealed class ModifyRenderQPanelOri : Behaviour
{
    [TemplateField]
    public Widget? bindTarget;

    [NonCopied]
    public int renderQueue_ReadOnly;

    [NonCopied]
    IRenderer? _renderer;

    /// <inheritdoc/>
    protected override void Start()
    {
        _renderer = Node.GetComponent<IRenderer>();
        if (_renderer is not null)
        {
            _renderer.WillRender += OnWillRender;
        }
    }

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        if (_renderer is not null)
        {
            _renderer.WillRender -= OnWillRender;
        }
    }

    void OnWillRender()
    {
        var dc = bindTarget is { IsAlive: true } ? bindTarget.drawCall : null;
        var material = _renderer?.sharedMaterial;
        if (dc is null || material is null)
        {
            return;
        }
        renderQueue_ReadOnly = dc.renderQueue;
        material.renderQueue = dc.renderQueue;
    }
}
