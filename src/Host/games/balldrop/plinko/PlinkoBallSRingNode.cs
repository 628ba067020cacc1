using Platform.Engine;

namespace Host.Games.BallDrop;

/// <summary>A node that lights up when a ball leaves it: its first child is the effect (see <see cref="RingLight"/>).</summary>
public sealed class PlinkoBallSRingNode : PlinkoBallNode
{
    /// <summary>A sound path the ring holds; nothing plays it.</summary>
    public const string ContactSoundPath = "Assets/Arts/Audio/PlinkoGame/pb_contact_node.mp3";

    /// <summary>Seconds a contact keeps a showing effect up.</summary>
    [TemplateField]
    public float constShotDuration = 0.2f;

    public Node? efGo;

    public float dispareTime;

    RingLight _light;

    /// <summary>Whether the effect's countdown runs.</summary>
    public bool IsDisplaying => _light.IsDisplaying;

    /// <inheritdoc/>
    public override void PlayContactEffect() => _light.Contact(efGo, constShotDuration, ref dispareTime);

    /// <summary>First frame: the first child is the effect, hidden until a contact.</summary>
    protected override void Start()
    {
        if (Node.ChildCount > 0)
        {
            efGo = Node.GetChild(0);
            efGo.SetActive(false);
        }
        _light = default;
    }

    protected override void Update() => _light.Update(efGo, ref dispareTime);
}
