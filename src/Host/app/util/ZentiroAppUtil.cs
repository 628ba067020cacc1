namespace Host.App;

/// <summary>Names of the platform folders inside the packaged content.</summary>
public static class ZentiroAppUtil
{
    public const string iosDis = "ios";

    public const string androidDis = "android";

    public const string windonsDis = "win";

    /// <summary>The packaged content is laid out as on Android on every platform, the desktop included.</summary>
    public const string osDir = androidDis;
}
