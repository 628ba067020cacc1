using Host.App;
using Platform.Scripting;
using Platform.Services;
using Tessera;

namespace Host.Bridges;

/// <summary>
/// The ads kit: rewarded videos and interstitials by placement, started by the scripts themselves
/// (it is not one of the root object's kits). Its listeners turn the ad client's events into funnel
/// messages; none of them names the placement. Everything is class-level. Main thread: the ad
/// client raises its events on this thread.
/// </summary>
[ScriptVisible]
public sealed partial class TopOnToolKit
{
    public static readonly string AD_DID_LOAD = NativeEventConst.AD_DID_LOAD;
    public static readonly string AD_COMPLETE = NativeEventConst.AD_COMPLETE;
    public static readonly string AD_DID_CLICK = NativeEventConst.AD_DID_CLICK;
    public static readonly string AD_DID_CLOSE = NativeEventConst.AD_DID_CLOSE;
    public static readonly string AD_Did_FAIL_WITH_ERROR = NativeEventConst.AD_Did_FAIL_WITH_ERROR;
    public static readonly string INTERSTITIAL_AD_LOAD = "InterstitialAdLoad";
    public static readonly string INTERSTITIAL_AD_LOAD_FAIL = "InterstitialAdLoadFail";
    public static readonly string INTERSTITIAL_AD_SHOW_SUCCESS = "InterstitialAdShowSuccess";
    public static readonly string INTERSTITIAL_AD_SHOW_FAIL = "InterstitialAdShowFail";
    public static readonly string INTERSTITIAL_AD_CLICK = "InterstitialAdClick";
    public static readonly string INTERSTITIAL_AD_CLOSE = "InterstitialAdClose";

    /// <summary>Set at the end of a successful <see cref="Init"/>; never cleared.</summary>
    public static bool isInited;

    public static ATCallbackListener? callbackListener;

    public static ATInterstitialCallbackListener? interstitialCallbackListener;

    /// <summary>
    /// Starts the ad service when the configuration names its channel, app id and key. A second call
    /// starts it again; the listeners it registered the first time stay the only ones.
    /// </summary>
    public static void Init()
    {
        if (!ThirdPartyConst.TryGetValue("topOnChannelID", out var channel)
            || !ThirdPartyConst.TryGetValue("topOnAppID", out var appId)
            || !ThirdPartyConst.TryGetValue("topOnAppKey", out var appKey))
        {
            return;
        }
        AdClient.SetChannel(channel);
        AdClient.SetLogDebug(AppConst.DebugMode);
        AdClient.GetUserLocation(new GetLocationListener());
        AdClient.Init(appId, appKey);
        InitRewardVideoCallBack();
        InitInterstitialAd();
        isInited = true;
    }

    /// <summary>Registers a new rewarded-video listener in place of any earlier one; nothing once started.</summary>
    public static void InitRewardVideoCallBack()
    {
        if (isInited)
        {
            return;
        }
        // A listener registered before the start is replaced, never doubled: each event must reach the scripts once.
        callbackListener?.Unsubscribe(AdClient.RewardedVideo);
        callbackListener = new ATCallbackListener();
        callbackListener.Subscribe(AdClient.RewardedVideo);
    }

    /// <summary>Registers a new interstitial listener in place of any earlier one; nothing once started.</summary>
    public static void InitInterstitialAd()
    {
        if (isInited)
        {
            return;
        }
        interstitialCallbackListener?.Unsubscribe(AdClient.Interstitial);
        interstitialCallbackListener = new ATInterstitialCallbackListener();
        interstitialCallbackListener.Subscribe(AdClient.Interstitial);
    }

    public static void LoadRewardedVideo(string placementId)
    {
        if (isInited && !string.IsNullOrEmpty(placementId))
        {
            AdClient.RewardedVideo.Load(placementId);
        }
    }

    /// <summary>Whether a rewarded video is ready, as the client says, started or not.</summary>
    public static bool HasAdReady(string placementId) => AdClient.RewardedVideo.IsReady(placementId);

    /// <summary>Shows the placement's ready rewarded video, or loads one when none is ready.</summary>
    public static void ShowRewardedVideo(string placementId)
    {
        if (!isInited || string.IsNullOrEmpty(placementId))
        {
            return;
        }
        if (AdClient.RewardedVideo.IsReady(placementId))
        {
            AdClient.RewardedVideo.Show(placementId);
        }
        else
        {
            LoadRewardedVideo(placementId);
        }
    }

    public static void LoadInterstitialAd(string placementId)
    {
        if (isInited && !string.IsNullOrEmpty(placementId))
        {
            AdClient.Interstitial.Load(placementId);
        }
    }

    public static bool HasInterstitialAdReady(string placementId) => AdClient.Interstitial.IsReady(placementId);

    /// <summary>Shows the placement's ready interstitial, or loads one when none is ready.</summary>
    public static void ShowInterstitialAd(string placementId)
    {
        if (!isInited || string.IsNullOrEmpty(placementId))
        {
            return;
        }
        if (AdClient.Interstitial.IsReady(placementId))
        {
            AdClient.Interstitial.Show(placementId);
        }
        else
        {
            LoadInterstitialAd(placementId);
        }
    }

    /// <summary>Back to a kit that has not started, its listeners gone (tests).</summary>
    internal static void ResetForTests()
    {
        callbackListener?.Unsubscribe(AdClient.RewardedVideo);
        interstitialCallbackListener?.Unsubscribe(AdClient.Interstitial);
        callbackListener = null;
        interstitialCallbackListener = null;
        isInited = false;
    }
}
