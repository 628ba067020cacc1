namespace Platform.Rendering;

/// <summary>One camera's share of a <see cref="DrawList"/>: its clear and its items, already sorted.</summary>
public struct CameraPass
{
    public Camera Camera;

    public CameraClearFlags ClearFlags;

    public ColorF Background;

    /// <summary>The render texture the camera draws into, or null for the screen.</summary>
    public RenderTexture? Target;

    /// <summary>Whether the camera's image effects rework this pass's picture (<see cref="Camera.hasImageEffects"/>, as the pass began).</summary>
    public bool ImageEffects;

    /// <summary>The camera's world-to-pixels matrix for the size the pass is built at.</summary>
    public System.Numerics.Matrix4x4 WorldToScreen;

    public int FirstItem;

    public int ItemCount;
}
