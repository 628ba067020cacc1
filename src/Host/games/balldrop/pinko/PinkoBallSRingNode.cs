using Platform.Engine;

namespace Host.Games.BallDrop;

/// <summary>
/// A node that lights up when a ball leaves it: its first child shows for 0.1 s after a first
/// contact, and a contact while it shows keeps it up until 0.1 to 0.2 s after that contact. The
/// display counts down in steps of 0.1 s of game time, the way a routine waiting 0.1 s at a time
/// would, but from the per-frame hook: contacts come many times a second on a full board, and a
/// routine a contact would allocate on the physics path.
/// </summary>
public sealed class PinkoBallSRingNode : PinkoBallNode
{
    /// <summary>A sound path the ring holds; nothing plays it.</summary>
    public const string ContactSoundPath = "Assets/Arts/Audio/PinkoGame/pb_contact_node.mp3";

    const double Tick = 0.1;

    // Scaled-time round-off must not make a tick of exactly three frames end a frame late.
    const double TimeEpsilon = 1e-7;

    /// <summary>Seconds a contact keeps a showing effect up.</summary>
    [TemplateField]
    public float constShotDuration = 0.2f;

    public Node? efGo;

    public float dispareTime;

    // Whether the display countdown runs, and when its next 0.1 s tick is due.
    bool _displaying;
    double _nextTick;

    /// <summary>Whether the effect's countdown runs.</summary>
    public bool IsDisplaying => _displaying;

    /// <inheritdoc/>
    public override void PlayContactEffect()
    {
        if (efGo is not null && efGo.ActiveSelf)
        {
            dispareTime = constShotDuration;
        }
        else if (!_displaying)
        {
            StartDisplay();
        }
    }

    /// <summary>First frame: the first child is the effect, hidden until a contact.</summary>
    protected override void Start()
    {
        if (Node.ChildCount > 0)
        {
            efGo = Node.GetChild(0);
            efGo.SetActive(false);
        }
        _displaying = false;
    }

    protected override void Update()
    {
        if (!_displaying || Time.TimeSinceStart + TimeEpsilon < _nextTick)
        {
            return;
        }
        dispareTime -= (float)Tick;
        if (dispareTime <= 0f)
        {
            efGo?.SetActive(false);
            _displaying = false;
            return;
        }
        _nextTick = Time.TimeSinceStart + Tick;
    }

    void StartDisplay()
    {
        if (efGo is null)
        {
            return;
        }
        efGo.SetActive(true);
        _displaying = true;
        _nextTick = Time.TimeSinceStart + Tick;
    }
}
