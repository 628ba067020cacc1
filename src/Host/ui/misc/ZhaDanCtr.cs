using Platform.Engine;
using Platform.Widgets;

namespace Host.UI;

/// <summary>
/// Replays a bomb effect when its view's animation event calls <see cref="TriggerCallBack"/>: the
/// frame animation from its first frame, the legacy animation's default clip, and every tweener on
/// the nodes of <see cref="tweenAnim"/> from its beginning. The pieces stay hidden until then.
/// </summary>
public sealed class ZhaDanCtr : Behaviour
{
    [TemplateField]
    public FrameAnimPlayer? eap;

    [TemplateField]
    public Animation? anim;

    [TemplateField]
    public List<Tweener> tweenAnim = new();

    [NonCopied]
    public readonly List<Tweener> allTweens = new();

    /// <inheritdoc/>
    protected override void Awake()
    {
        if (eap is { IsAlive: true })
        {
            eap.Node.SetActive(false);
        }
        for (int i = 0; i < tweenAnim.Count; i++)
        {
            var tweener = tweenAnim[i];
            if (tweener is not { IsAlive: true })
            {
                continue;
            }
            tweener.Node.SetActive(false);
            var onNode = tweener.Node.GetComponents<Tweener>();
            for (int k = 0; k < onNode.Count; k++)
            {
                if (!allTweens.Contains(onNode[k]))
                {
                    allTweens.Add(onNode[k]);
                }
            }
        }
    }

    /// <summary>Shows and plays every piece of the effect from its start.</summary>
    public void TriggerCallBack()
    {
        if (eap is { IsAlive: true })
        {
            eap.Node.SetActive(true);
            eap.frameIndex = 0;
            eap.Play();
        }
        if (anim is { IsAlive: true })
        {
            anim.Play();
        }
        for (int i = 0; i < allTweens.Count; i++)
        {
            var tweener = allTweens[i];
            if (!tweener.IsAlive)
            {
                continue;
            }
            tweener.Node.SetActive(true);
            tweener.ResetToBeginning();
            tweener.PlayForward();
        }
    }
}
