namespace Platform.Services;

/// <summary>The two kinds of ad the ad client serves.</summary>
public enum AdFormat
{
    RewardedVideo,
    Interstitial,
}
