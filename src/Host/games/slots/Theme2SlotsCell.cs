using System.Globalization;
using Platform.Engine;
using Platform.Scripting;
using Platform.Widgets;

namespace Host.Games.Slots;

/// <summary>
/// A cell of the prize-multiplier theme: its symbol name is a multiplier, and its label shows the
/// prize it pays at the current stake, written to fit the cell's width. The label follows every
/// placement by any reel (pooled cells move between reels), and, once the cell has first been
/// active, every placement its first reel makes. Main thread only.
/// </summary>
[ScriptVisible]
public sealed class Theme2SlotsCell : SlotsCell
{
    // The width of one 2-digit band: 270..539 units fit 2 digits, 540..809 fit 4, and so on.
    const int DigitBandWidth = 270;

    [TemplateField]
    public int defaultWidth = 270;

    [TemplateField]
    public int defaultHeight = 240;

    [TemplateField]
    public TextureWidget? bg;

    /// <summary>The themed reel the cell first appeared on; none on an unthemed reel.</summary>
    [NonCopied]
    public Theme2SlotsReel? slotsReel;

    [TemplateField]
    public Label? winValeLabel;

    // The reel whose placements this cell follows, kept to unsubscribe from in OnDestory.
    SlotsReel? _subscribed;
    bool _initialised;

    /// <summary>Writes the prize, multiplier × stake, into the label; the node is not used. A name that is no number shows nothing.</summary>
    public void InitData(Node node)
    {
        if (!IsAlive || winValeLabel is null || !winValeLabel.IsAlive)
        {
            return;
        }
        // Symbol names are content keys: "2.5" is two and a half in every locale.
        if (!float.TryParse(symbolName, NumberStyles.Float, CultureInfo.InvariantCulture, out float multiplier))
        {
            winValeLabel.text = string.Empty;
            return;
        }
        float prize = multiplier * SlotsData.bet;
        winValeLabel.text = SlotsUtil.GetStaticLengthCureency(prize, defaultWidth / DigitBandWidth * 2);
    }

    public override void OnDestory() => Unsubscribe();

    /// <summary>First-frame step: takes the machine's cell size, sizes the background, writes the label and follows the reel.</summary>
    protected override void Start()
    {
        var reel = slotReel;
        if (reel is null)
        {
            EngineLog.Error($"The themed cell '{Name}' became active without a reel.");
            return;
        }
        slotsReel = reel as Theme2SlotsReel;
        if (slotsReel is null)
        {
            EngineLog.Warning($"The themed cell '{Name}' is on reel '{reel.Name}', which is not themed.");
        }
        if (reel.controller is { } controller)
        {
            defaultWidth = (int)MathF.Round(controller.symbolWidth, MidpointRounding.ToEven);
            defaultHeight = (int)MathF.Round(controller.symbolSizePlusMargin, MidpointRounding.ToEven);
        }
        if (bg is not null)
        {
            bg.width = defaultWidth;
            bg.height = defaultHeight;
        }
        InitData(Node);
        _initialised = true;
        _subscribed = reel;
        reel.instanceSymbolCallBack += InitData;
    }

    /// <summary>Any reel placing the cell refreshes it, so a cell moved to another reel never shows the prize of its last symbol.</summary>
    internal override void Placed()
    {
        if (_initialised)
        {
            InitData(Node);
        }
    }

    /// <summary>Destroy hook: a destroyed cell leaves its reel's callbacks, as nothing else takes it off.</summary>
    protected override void OnDestroy() => Unsubscribe();

    void Unsubscribe()
    {
        if (_subscribed is not null)
        {
            _subscribed.instanceSymbolCallBack -= InitData;
            _subscribed = null;
        }
    }
}
