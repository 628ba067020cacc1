namespace Platform.Rendering;

/// <summary>
/// What the window draws beside the draw list: the 3D scene. <see cref="RaylibDrawBackend"/> calls
/// it inside its frame, main thread only: first for the cameras that draw into render textures,
/// then once per camera pass, right after that camera's clear and before its draw-list items.
/// </summary>
public interface IScenePass
{
    /// <summary>Draws every enabled camera that has a render texture into it.</summary>
    void DrawTargets();

    /// <summary>Draws what one camera sees onto the screen; the camera has no render texture.</summary>
    void DrawCamera(Camera camera);
}
