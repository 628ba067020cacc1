using System.Numerics;
using Platform.Engine;
using Platform.Rendering;
using Platform.Scripting;

namespace Host.Games.ColorGame;

/// <summary>The dice scene's camera set-up: the whole screen, from a fixed world position.</summary>
[ScriptVisible]
public sealed class ColorCamera : Behaviour
{
    /// <summary>The camera to set up; the one on this node when unset.</summary>
    public Camera? camera;

    /// <summary>World position the camera is put at when the scene starts.</summary>
    [TemplateField]
    public Vector3 originPos;

    /// <inheritdoc/>
    protected override void Start()
    {
        if (camera is null || EngineObject.IsNone(camera))
        {
            camera = GetComponent<Camera>();
        }
        if (camera is null)
        {
            return;
        }
        camera.rect = new ScreenRect(0, 0, 1, 1);
        camera.Node.Position = originPos;
    }
}
