using System.Numerics;
using Platform.Engine;

namespace Platform.Physics2D;

/// <summary>
/// A circular 2D trigger in the world's x-y plane. Each trigger tests itself against every other
/// live trigger in its per-frame hook and tells the receivers on its own node when a contact starts
/// or ends, so each side of a contact hears of it from its own trigger, in the frame it happens.
/// A trigger that goes inactive ends its contacts. Main thread only; allocates nothing per frame
/// once its contact list has grown.
/// </summary>
public sealed class CircleTrigger2D : Behaviour
{
    static readonly List<CircleTrigger2D> s_live = new();

    readonly List<CircleTrigger2D> _touching = new();

    /// <summary>Radius in the node's units (scaled by its world x scale).</summary>
    [TemplateField]
    public float radius = 0.5f;

    /// <summary>Centre offset from the node, in the node's units.</summary>
    [TemplateField]
    public Vector2 offset;

    /// <summary>Centre in world x-y.</summary>
    public Vector2 WorldCentre
    {
        get
        {
            var p = Node.TransformPoint(new Vector3(offset, 0f));
            return new Vector2(p.X, p.Y);
        }
    }

    /// <summary>Radius in world units.</summary>
    public float WorldRadius => radius * MathF.Abs(Node.LossyScale.X);

    public bool IsTouching(CircleTrigger2D other) => _touching.Contains(other);

    protected override void OnEnable() => s_live.Add(this);

    protected override void OnDisable()
    {
        s_live.Remove(this);
        for (int i = _touching.Count - 1; i >= 0; i--)
        {
            var other = _touching[i];
            _touching.RemoveAt(i);
            Tell(other, entered: false);
        }
    }

    /// <summary>Per-frame phase: starts and ends this trigger's contacts by overlap now.</summary>
    protected override void Update()
    {
        var centre = WorldCentre;
        float r = WorldRadius;
        for (int i = 0; i < s_live.Count; i++)
        {
            var other = s_live[i];
            if (ReferenceEquals(other, this) || ReferenceEquals(other.Node, Node))
            {
                continue;
            }
            float reach = r + other.WorldRadius;
            bool overlap = Vector2.DistanceSquared(centre, other.WorldCentre) <= reach * reach;
            int known = _touching.IndexOf(other);
            if (overlap && known < 0)
            {
                _touching.Add(other);
                Tell(other, entered: true);
            }
            else if (!overlap && known >= 0)
            {
                _touching.RemoveAt(known);
                Tell(other, entered: false);
            }
        }
        // A trigger that went away since the last frame ends its contact too.
        for (int i = _touching.Count - 1; i >= 0; i--)
        {
            var other = _touching[i];
            if (!other.IsAlive || !other.IsActiveAndEnabled)
            {
                _touching.RemoveAt(i);
                Tell(other, entered: false);
            }
        }
    }

    void Tell(CircleTrigger2D other, bool entered)
    {
        if (!IsAlive || !other.IsAlive)
        {
            return;
        }
        var components = Node.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is ITriggerReceiver2D receiver and Component { IsAlive: true })
            {
                if (entered)
                {
                    receiver.OnTriggerEnter2D(other.Node);
                }
                else
                {
                    receiver.OnTriggerExit2D(other.Node);
                }
            }
        }
    }
}
