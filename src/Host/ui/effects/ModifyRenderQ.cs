using Platform.Engine;
using Platform.Rendering;

namespace Host.UI;

/// <summary>Puts the material of its node's renderer in a fixed render queue at start.</summary>
public sealed class ModifyRenderQ : Behaviour
{
    [TemplateField]
    public int RenderQ = RenderQueues.Transparent;

    /// <inheritdoc/>
    protected override void Start()
    {
        var material = Node.GetComponent<IRenderer>()?.sharedMaterial;
        if (material is not null)
        {
            material.renderQueue = RenderQ;
        }
    }
}
