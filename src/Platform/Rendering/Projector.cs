using Platform.Engine;
using Platform.Scripting;

namespace Platform.Rendering;

/// <summary>
/// Casts its material's texture along its view onto the scene's surfaces, except those on the
/// layers it ignores. The desktop has no lit surfaces to cast onto, so a projector keeps its
/// settings (for the components that configure it and content that reads them) and draws nothing.
/// </summary>
[ScriptVisible]
public sealed class Projector : Behaviour
{
    public Material? material { get; set; }

    [TemplateField]
    public float nearClipPlane { get; set; } = 0.1f;

    [TemplateField]
    public float farClipPlane { get; set; } = 100f;

    [TemplateField]
    public float fieldOfView { get; set; } = 60f;

    [TemplateField]
    public float aspectRatio { get; set; } = 1f;

    [TemplateField]
    public bool orthographic { get; set; }

    [TemplateField]
    public float orthographicSize { get; set; } = 10f;

    /// <summary>Layers (one bit each) it does not cast onto.</summary>
    [TemplateField]
    public int ignoreLayers { get; set; }
}
