namespace Host.UI;

/// <summary>Where frame animations are authored. Nothing reads these at run time; the configs and atlases arrive as content.</summary>
public static class FrameAnimData
{
    public const string ConfigDirections = "Assets/Config/FrameAnim/";

    public const string FilePathExtention = ".txt";

    public const string ResourcePackPath = "Assets/Resources/FrameEffect/";

    public const string TestResourcesPath = "Assets/Norvale/TempFrameEffect/";
}
