using Platform.Engine;
using Platform.Rendering;
using Platform.Scripting;

namespace Platform.Scene3D;

/// <summary>
/// Gives the camera on its node a render texture of its own, of the size the template names, when
/// it is created; templates cannot name a render texture themselves. Main thread only.
/// </summary>
[ScriptVisible]
public sealed class CameraTarget : Component
{
    [TemplateField]
    public int width { get; set; } = 256;

    [TemplateField]
    public int height { get; set; } = 256;

    /// <summary>The texture made for the camera, or null before creation (or without a camera).</summary>
    public RenderTexture? texture { get; private set; }

    /// <inheritdoc/>
    protected override void Awake()
    {
        var camera = Node.GetComponent<Camera>();
        if (camera is null)
        {
            EngineLog.Warning($"CameraTarget on '{Node.Name}': the node has no camera.");
            return;
        }
        texture = new RenderTexture(Math.Max(1, width), Math.Max(1, height));
        camera.targetTexture = texture;
    }
}
