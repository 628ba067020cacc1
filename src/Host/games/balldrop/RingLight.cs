using Platform.Engine;

namespace Host.Games.BallDrop;

/// <summary>
/// The light of a ring node, the same on both boards: the effect shows for 0.1 s after a first
/// contact, and a contact while it shows keeps it up until 0.1 to 0.2 s after that contact. The
/// display counts down in steps of 0.1 s of game time, the way a routine waiting 0.1 s at a time
/// would, but from the ring's per-frame hook: contacts come many times a second on a full board,
/// and a routine a contact would allocate on the physics path. The ring keeps its own effect node
/// and its remaining time (its fields), and hands them in.
/// </summary>
internal struct RingLight
{
    const double Tick = 0.1;

    // Scaled-time round-off must not make a tick of exactly three frames end a frame late.
    const double TimeEpsilon = 1e-7;

    // Whether the display countdown runs, and when its next 0.1 s tick is due.
    bool _displaying;
    double _nextTick;

    public readonly bool IsDisplaying => _displaying;

    /// <summary>A contact: keeps a showing effect up for the shot's duration, or shows a hidden one.</summary>
    public void Contact(Node? effect, float shotDuration, ref float remaining)
    {
        if (effect is not null && effect.ActiveSelf)
        {
            remaining = shotDuration;
        }
        else if (!_displaying && effect is not null)
        {
            effect.SetActive(true);
            _displaying = true;
            _nextTick = Time.TimeSinceStart + Tick;
        }
    }

    /// <summary>The frame's countdown: each due tick takes 0.1 s off; at none left the effect hides.</summary>
    public void Update(Node? effect, ref float remaining)
    {
        if (!_displaying || Time.TimeSinceStart + TimeEpsilon < _nextTick)
        {
            return;
        }
        remaining -= (float)Tick;
        if (remaining <= 0f)
        {
            effect?.SetActive(false);
            _displaying = false;
            return;
        }
        _nextTick = Time.TimeSinceStart + Tick;
    }
}
