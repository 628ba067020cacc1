using Host.App;
using Platform.Services;

namespace Host.Bridges;

public sealed partial class TopOnToolKit
{
    /// <summary>
    /// The rewarded-video listener: five of the client's fourteen events become funnel messages,
    /// built in one map that is cleared and refilled for each (so messages go out one at a time, in
    /// the client's order).
    /// </summary>
    public sealed class ATCallbackListener
    {
        readonly Dictionary<string, object?> args = new(StringComparer.Ordinal);

        internal void Subscribe(AdUnitClient client)
        {
            client.Loaded += OnLoaded;
            client.LoadFailed += OnLoadFailed;
            client.VideoStarted += OnSilent;
            client.VideoEnded += OnSilent;
            client.VideoFailed += OnSilent;
            client.Closed += OnClosed;
            client.Clicked += OnClicked;
            client.Rewarded += OnRewarded;
            client.SourceAttempt += OnSilent;
            client.SourceFilled += OnSilent;
            client.SourceLoadFailed += OnSilent;
            client.BiddingAttempt += OnSilent;
            client.BiddingFilled += OnSilent;
            client.BiddingFailed += OnSilent;
        }

        internal void Unsubscribe(AdUnitClient client)
        {
            client.Loaded -= OnLoaded;
            client.LoadFailed -= OnLoadFailed;
            client.VideoStarted -= OnSilent;
            client.VideoEnded -= OnSilent;
            client.VideoFailed -= OnSilent;
            client.Closed -= OnClosed;
            client.Clicked -= OnClicked;
            client.Rewarded -= OnRewarded;
            client.SourceAttempt -= OnSilent;
            client.SourceFilled -= OnSilent;
            client.SourceLoadFailed -= OnSilent;
            client.BiddingAttempt -= OnSilent;
            client.BiddingFilled -= OnSilent;
            client.BiddingFailed -= OnSilent;
        }

        void OnLoaded(AdEvent e) => Send(AD_DID_LOAD);

        void OnLoadFailed(AdEvent e)
        {
            Begin(AD_Did_FAIL_WITH_ERROR);
            args["code"] = e.Code;
            args["info"] = e.Message;
            NativeUtils.CallBackToLua(args);
        }

        void OnClosed(AdEvent e) => Send(AD_DID_CLOSE);

        void OnClicked(AdEvent e) => Send(AD_DID_CLICK);

        void OnRewarded(AdEvent e)
        {
            Begin(AD_COMPLETE);
            args["adunitFormat"] = e.AdUnitFormat;
            NativeUtils.CallBackToLua(args);
        }

        void OnSilent(AdEvent e)
        {
        }

        void Send(string method)
        {
            Begin(method);
            NativeUtils.CallBackToLua(args);
        }

        void Begin(string method)
        {
            args.Clear();
            args[NativeEventConst.EVENT_ID_KEY] = method;
        }
    }

    /// <summary>The interstitial listener: seven of the client's fifteen events become funnel messages, a failed video as a failed show.</summary>
    public sealed class ATInterstitialCallbackListener
    {
        readonly Dictionary<string, object?> args = new(StringComparer.Ordinal);

        internal void Subscribe(AdUnitClient client)
        {
            client.Loaded += OnLoaded;
            client.LoadFailed += OnLoadFailed;
            client.Shown += OnShown;
            client.Clicked += OnClicked;
            client.Closed += OnClosed;
            client.ShowFailed += OnShowFailed;
            client.VideoStarted += OnSilent;
            client.VideoEnded += OnSilent;
            client.VideoFailed += OnShowFailed;
            client.SourceAttempt += OnSilent;
            client.SourceFilled += OnSilent;
            client.SourceLoadFailed += OnSilent;
            client.BiddingAttempt += OnSilent;
            client.BiddingFilled += OnSilent;
            client.BiddingFailed += OnSilent;
        }

        internal void Unsubscribe(AdUnitClient client)
        {
            client.Loaded -= OnLoaded;
            client.LoadFailed -= OnLoadFailed;
            client.Shown -= OnShown;
            client.Clicked -= OnClicked;
            client.Closed -= OnClosed;
            client.ShowFailed -= OnShowFailed;
            client.VideoStarted -= OnSilent;
            client.VideoEnded -= OnSilent;
            client.VideoFailed -= OnShowFailed;
            client.SourceAttempt -= OnSilent;
            client.SourceFilled -= OnSilent;
            client.SourceLoadFailed -= OnSilent;
            client.BiddingAttempt -= OnSilent;
            client.BiddingFilled -= OnSilent;
            client.BiddingFailed -= OnSilent;
        }

        void OnLoaded(AdEvent e) => Send(INTERSTITIAL_AD_LOAD);

        void OnLoadFailed(AdEvent e)
        {
            Begin(INTERSTITIAL_AD_LOAD_FAIL);
            args["code"] = e.Code;
            args["info"] = e.Message;
            NativeUtils.CallBackToLua(args);
        }

        void OnShown(AdEvent e) => Send(INTERSTITIAL_AD_SHOW_SUCCESS);

        void OnClicked(AdEvent e) => Send(INTERSTITIAL_AD_CLICK);

        void OnClosed(AdEvent e) => Send(INTERSTITIAL_AD_CLOSE);

        void OnShowFailed(AdEvent e) => Send(INTERSTITIAL_AD_SHOW_FAIL);

        void OnSilent(AdEvent e)
        {
        }

        void Send(string method)
        {
            Begin(method);
            NativeUtils.CallBackToLua(args);
        }

        void Begin(string method)
        {
            args.Clear();
            args[NativeEventConst.EVENT_ID_KEY] = method;
        }
    }

    /// <summary>The answer to where the user is: a user in the EU whose consent is undecided is shown the ad service's consent dialog.</summary>
    public sealed class GetLocationListener : IUserLocationListener
    {
        public void OnUserLocation(int location)
        {
            if (location == AdClient.LocationInEu && AdClient.ConsentLevel == AdClient.ConsentUndecided)
            {
                AdClient.ShowConsentDialog();
            }
        }
    }
}
