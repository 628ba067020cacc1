using System.Globalization;
using Platform.Engine;
using Platform.Rendering;

namespace Platform.Services;

/// <summary>
/// The ad the desktop shows in place of a real one: a panel over the whole window naming the
/// format and placement, up for the placement's seconds (unscaled time, so the game's time scale
/// does not stretch it) or until it is clicked, then it ends the ad through its client. Lives on
/// its own node, kept across scene loads, one at a time. With --headless nothing is drawn and the
/// seconds alone end it. Main thread: per-frame hook and the window's drawing phase.
/// </summary>
public sealed class AdPlaceholder : Behaviour
{
    public const string NodeName = "AdPlaceholder";

    static readonly ColorRgba Shade = new(0, 0, 0, 200);
    static readonly ColorRgba Panel = new(32, 36, 48, 255);
    static readonly ColorRgba Edge = new(240, 196, 64, 255);
    static readonly ColorRgba Text = new(220, 224, 232, 255);

    static AdPlaceholder? s_current;

    AdUnitClient? _client;
    string _placementId = string.Empty;
    string _heading = string.Empty;
    string _countdown = string.Empty;
    double _seconds;
    double _elapsed;
    int _framesUp;
    int _secondsShown = -1;
    bool _ended;

    /// <summary>Whether a placeholder ad is up.</summary>
    public static bool IsShowing => !IsNone(s_current) && !s_current!._ended;

    /// <summary>The placement of the ad that is up, "" when none.</summary>
    public static string ShowingPlacement => IsShowing ? s_current!._placementId : string.Empty;

    internal static void Open(AdUnitClient client, string placementId, double seconds)
    {
        var node = new Node(NodeName);
        node.MarkKeepAcrossLoads();
        var placeholder = node.AddComponent<AdPlaceholder>();
        placeholder._client = client;
        placeholder._placementId = placementId;
        placeholder._seconds = seconds;
        placeholder._heading = (client.Format == AdFormat.RewardedVideo ? "Rewarded video" : "Interstitial") + " - placement " + placementId;
        s_current = placeholder;
    }

    /// <summary>Takes the placeholder away without ending its ad (tests, a fresh client).</summary>
    internal static void CloseWithoutEvents()
    {
        if (!IsNone(s_current))
        {
            s_current!._ended = true;
            Destroy(s_current.Node);
        }
        s_current = null;
    }

    /// <summary>Per-frame hook: counts the seconds and takes a click; the frame that opened it takes none.</summary>
    protected override void Update()
    {
        if (_ended || _client is null)
        {
            return;
        }
        _elapsed += Time.UnscaledDelta;
        bool clicked = _framesUp++ > 0 && Input.GetKeyUp(KeyCode.Mouse0);
        if (clicked)
        {
            _client.OnPlaceholderClicked(_placementId);
        }
        if (clicked || _elapsed >= _seconds)
        {
            _ended = true;
            Destroy(Node);
            _client.OnPlaceholderFinished(_placementId);
        }
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(s_current, this))
        {
            s_current = null;
        }
    }

    /// <summary>Drawing phase, over everything the game drew: the shaded window and the ad's panel.</summary>
    public static void Draw(IWindow window)
    {
        if (!IsShowing)
        {
            return;
        }
        s_current!.DrawPanel(window);
    }

    void DrawPanel(IWindow window)
    {
        int secondsLeft = (int)Math.Ceiling(Math.Max(0, _seconds - _elapsed));
        if (secondsLeft != _secondsShown)
        {
            // One string a second, not one a frame.
            _secondsShown = secondsLeft;
            _countdown = "Closes in " + secondsLeft.ToString(CultureInfo.InvariantCulture) + " s, or click to close";
        }
        float w = window.Width;
        float h = window.Height;
        window.DrawRectangle(0, 0, w, h, Shade);
        float pw = w * 0.6f;
        float ph = h * 0.5f;
        float px = (w - pw) / 2;
        float py = (h - ph) / 2;
        float border = Math.Max(2, h * 0.004f);
        window.DrawRectangle(px - border, py - border, pw + 2 * border, ph + 2 * border, Edge);
        window.DrawRectangle(px, py, pw, ph, Panel);
        float title = h * 0.07f;
        float line = h * 0.035f;
        Centered(window, "Advertisement", py + ph * 0.12f, title, Edge);
        Centered(window, _heading, py + ph * 0.45f, line, Text);
        Centered(window, "A desktop placeholder: no ad is fetched.", py + ph * 0.58f, line, Text);
        Centered(window, _countdown, py + ph * 0.78f, line, Edge);
    }

    static void Centered(IWindow window, string text, float y, float size, ColorRgba color)
    {
        var extent = window.MeasureText(text, size);
        window.DrawText(text, (window.Width - extent.X) / 2, y, size, color);
    }
}
