namespace Platform.Rendering;

/// <summary>The pixel layout of a render texture.</summary>
public enum RenderTextureFormat
{
    ARGB32 = 0,
    Depth = 1,
    ARGBHalf = 2,
    Default = 7,
}
