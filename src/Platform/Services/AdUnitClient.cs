using Platform.Engine;

namespace Platform.Services;

/// <summary>
/// The ad client of one format: loads, readiness and shows by placement, and the events the
/// service raises for them, all on the main thread on later frames. A load fills after the
/// scenario's "loadFrames" (1 by default) or fails as the placement's settings say; a show puts
/// the placeholder ad over the window (<see cref="AdPlaceholder"/>) until its seconds run out or
/// it is clicked. A rewarded video never raises <see cref="Shown"/> or <see cref="ShowFailed"/>,
/// an interstitial never <see cref="Rewarded"/>. Main thread only.
/// </summary>
public sealed class AdUnitClient
{
    readonly HashSet<string> _ready = new(StringComparer.Ordinal);
    readonly HashSet<string> _loading = new(StringComparer.Ordinal);

    internal AdUnitClient(AdFormat format)
    {
        Format = format;
        AdUnitFormat = format == AdFormat.RewardedVideo ? "RewardedVideo" : "Interstitial";
    }

    public AdFormat Format { get; }

    /// <summary>The ad unit format the events' callback information carries.</summary>
    public string AdUnitFormat { get; }

    public event Action<AdEvent>? Loaded;
    public event Action<AdEvent>? LoadFailed;
    public event Action<AdEvent>? Shown;
    public event Action<AdEvent>? ShowFailed;
    public event Action<AdEvent>? VideoStarted;
    public event Action<AdEvent>? VideoEnded;
    public event Action<AdEvent>? VideoFailed;
    public event Action<AdEvent>? Closed;
    public event Action<AdEvent>? Clicked;
    public event Action<AdEvent>? Rewarded;
    public event Action<AdEvent>? SourceAttempt;
    public event Action<AdEvent>? SourceFilled;
    public event Action<AdEvent>? SourceLoadFailed;
    public event Action<AdEvent>? BiddingAttempt;
    public event Action<AdEvent>? BiddingFilled;
    public event Action<AdEvent>? BiddingFailed;

    string Journal => Format == AdFormat.RewardedVideo ? "rewarded." : "interstitial.";

    /// <summary>Loads an ad for the placement; a placement already loading or ready is left as it is.</summary>
    public void Load(string placementId)
    {
        ArgumentNullException.ThrowIfNull(placementId);
        ServiceJournal.Record(AdClient.ServiceName, Journal + "load", ("placementId", placementId));
        if (_ready.Contains(placementId) || !_loading.Add(placementId))
        {
            return;
        }
        var settings = AdClient.Placement(placementId);
        ServiceAnswers.Post(() => FinishLoad(placementId, settings), settings.LoadFrames);
    }

    public bool IsReady(string placementId) => _ready.Contains(placementId ?? string.Empty);

    /// <summary>Shows the placement's ready ad; one that is not ready, or a show while another ad is up, fails.</summary>
    public void Show(string placementId)
    {
        ArgumentNullException.ThrowIfNull(placementId);
        ServiceJournal.Record(AdClient.ServiceName, Journal + "show", ("placementId", placementId));
        if (AdPlaceholder.IsShowing)
        {
            ServiceAnswers.Post(() => FailShow(placementId, "2003", "Another ad is showing."));
            return;
        }
        if (!_ready.Remove(placementId))
        {
            ServiceAnswers.Post(() => FailShow(placementId, "2002", "No ad is ready for this placement."));
            return;
        }
        var settings = AdClient.Placement(placementId);
        switch (settings.Show)
        {
            case "fail":
                ServiceAnswers.Post(() => FailShow(placementId, settings.Code, settings.Message));
                return;
            case "videoFail":
                ServiceAnswers.Post(() =>
                {
                    BeginVideo(placementId);
                    Raise(VideoFailed, placementId, settings.Code, settings.Message);
                    Raise(Closed, placementId);
                });
                return;
        }
        // The placeholder is up at once, so a second show fails; its events come on the next frame, as answers do.
        AdPlaceholder.Open(this, placementId, settings.ShowSeconds);
        ServiceAnswers.Post(() => BeginVideo(placementId));
    }

    /// <summary>Forgets loaded and loading ads and every subscriber (tests).</summary>
    internal void Reset()
    {
        _ready.Clear();
        _loading.Clear();
        Loaded = LoadFailed = Shown = ShowFailed = VideoStarted = VideoEnded = VideoFailed = Closed = Clicked = Rewarded = null;
        SourceAttempt = SourceFilled = SourceLoadFailed = BiddingAttempt = BiddingFilled = BiddingFailed = null;
    }

    /// <summary>The placeholder was clicked: the service reports the click before the ad ends.</summary>
    internal void OnPlaceholderClicked(string placementId) => Raise(Clicked, placementId);

    /// <summary>The placeholder ran out or was clicked away: the video ended, the reward is earned, the ad closed.</summary>
    internal void OnPlaceholderFinished(string placementId)
    {
        ServiceJournal.Record(AdClient.ServiceName, Journal + "answer closed", ("placementId", placementId));
        Raise(VideoEnded, placementId);
        if (Format == AdFormat.RewardedVideo)
        {
            Raise(Rewarded, placementId);
        }
        Raise(Closed, placementId);
    }

    void FinishLoad(string placementId, AdPlacementSettings settings)
    {
        if (!_loading.Remove(placementId))
        {
            return;
        }
        Raise(SourceAttempt, placementId);
        Raise(BiddingAttempt, placementId);
        if (settings.Load == "fail")
        {
            ServiceJournal.Record(AdClient.ServiceName, Journal + "answer loadFailed", ("placementId", placementId), ("code", settings.Code));
            Raise(BiddingFailed, placementId, settings.Code, settings.Message);
            Raise(SourceLoadFailed, placementId, settings.Code, settings.Message);
            Raise(LoadFailed, placementId, settings.Code, settings.Message);
            return;
        }
        _ready.Add(placementId);
        ServiceJournal.Record(AdClient.ServiceName, Journal + "answer loaded", ("placementId", placementId));
        Raise(BiddingFilled, placementId);
        Raise(SourceFilled, placementId);
        Raise(Loaded, placementId);
    }

    void BeginVideo(string placementId)
    {
        if (Format == AdFormat.Interstitial)
        {
            Raise(Shown, placementId);
        }
        Raise(VideoStarted, placementId);
    }

    void FailShow(string placementId, string code, string message)
    {
        ServiceJournal.Record(AdClient.ServiceName, Journal + "answer showFailed", ("placementId", placementId), ("code", code));
        Raise(Format == AdFormat.Interstitial ? ShowFailed : VideoFailed, placementId, code, message);
    }

    void Raise(Action<AdEvent>? handlers, string placementId, string code = "", string message = "")
    {
        if (handlers is null)
        {
            return;
        }
        try
        {
            handlers(new AdEvent(placementId, AdUnitFormat, code, message));
        }
        catch (Exception e)
        {
            // One listener's failure must not stop the ad's other events.
            EngineLog.Exception(e);
        }
    }
}
