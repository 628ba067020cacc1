using Platform.Engine;
using Platform.Rendering;
using Platform.Widgets;

namespace Host.UI;

/// <summary>
/// Draws its node's renderer in the render queue of a texture widget on its node that sits
/// <see cref="offset_renderQueue"/> depths above a bound sprite; without one it adds a clear 2 × 2
/// texture widget to hold that place.
/// </summary>
public sealed class ModifyRenderQOffsetPanel : Behaviour
{
    [TemplateField]
    public Sprite? bindTarget;

    [TemplateField]
    public int offset_renderQueue;

    [NonCopied]
    public int renderQueue_ReadOnly;

    [NonCopied]
    public TextureWidget? wid;

    [NonCopied]
    public Texture? nullTexture;

    [NonCopied]
    IRenderer? _renderer;

    /// <inheritdoc/>
    protected override void Start()
    {
        _renderer = Node.GetComponent<IRenderer>();
        wid = Node.GetComponent<TextureWidget>();
        if (wid is null)
        {
            nullTexture ??= new Texture("ModifyRenderQOffsetPanel", 1, 1, new byte[4]) { Smooth = true };
            wid = Node.AddComponent<TextureWidget>();
            wid.mainTexture = nullTexture;
            wid.color = new ColorF(0f, 0f, 0f, 1f);
            wid.width = 2;
            wid.height = 2;
        }
        wid.depth = offset_renderQueue + (bindTarget is { IsAlive: true } ? bindTarget.depth : 0);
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
        var dc = wid is { IsAlive: true } ? wid.drawCall : null;
        var material = _renderer?.sharedMaterial;
        if (dc is null || material is null)
        {
            return;
        }
        renderQueue_ReadOnly = dc.renderQueue;
        material.renderQueue = dc.renderQueue;
        _renderer!.sortingOrder = 0;
    }
}
