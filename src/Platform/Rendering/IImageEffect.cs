namespace Platform.Rendering;

/// <summary>
/// A behaviour on a camera's node that reworks the camera's picture: the camera draws into a
/// source texture (holding what earlier cameras drew, as the picture it draws over), the effects
/// run in component order, and the last one's destination replaces the camera's part of the frame.
/// Called in the drawing phase on the main thread, for cameras that draw to the screen.
/// </summary>
public interface IImageEffect
{
    /// <summary>False while the effect would only pass the picture on: the camera then draws straight to the screen.</summary>
    bool changesImage { get; }

    /// <summary>Makes <paramref name="destination"/> from <paramref name="source"/> (both the frame's size).</summary>
    void OnRenderImage(RenderTexture source, RenderTexture destination);
}
