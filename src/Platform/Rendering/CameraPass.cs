namespace Platform.Rendering;

/// <summary>One camera's share of a <see cref="DrawList"/>: its clear and its items, already sorted.</summary>
public struct CameraPass
{
    public Camera Camera;

    public CameraClearFlags ClearFlags;

    public ColorF Background;

    /// <summary>The render texture the camera draws into, or null for the screen.</summary>
    public RenderTexture? Target;

    public int FirstItem;

    public int ItemCount;
}
