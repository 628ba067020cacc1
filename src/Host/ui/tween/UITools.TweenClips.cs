using System.Numerics;
using Platform.Engine;
using Platform.Tweening;
using Solvane.PokerTween;

namespace Host.UI;

// The scripts' entries to the tween-clip player. All return at once; the tweens run on later frames.
public sealed partial class UITools
{
    /// <summary>Plays the clip of the key on the owner's player, ending at the target node; the clip's length.</summary>
    public static float PlaySolvaneTween(Node animOwner, string tweenKey, Node target, float delay)
    {
        var player = AnimPlayer.Of(animOwner);
        player.target = target;
        return player.Play(tweenKey, delay);
    }

    /// <summary>Plays the clip of the key on the owner's player, ending at a world point (a target node set before still wins while alive).</summary>
    public static float PlaySolvaneTween(Node animOwner, string tweenKey, Vector3 targetWorldPos, float delay)
    {
        var player = AnimPlayer.Of(animOwner);
        player.targetWorldPos = targetWorldPos;
        return player.Play(tweenKey, delay);
    }

    /// <summary>Plays a clip object on the owner's player, ending at a world point.</summary>
    public static float PlaySolvaneTween(Node animOwner, TAnimData tweenKey, Vector3 targetWorldPos, float delay)
    {
        var player = AnimPlayer.Of(animOwner);
        player.targetWorldPos = targetWorldPos;
        return player.Play(tweenKey, delay);
    }

    /// <summary>The length the clip of the key would have, without playing it.</summary>
    public static float GetSolvaneTweenTime(string tweenKey, float delay) => AnimPlayer.GetTime(tweenKey, delay);

    public static float GetSolvaneTweenTime(TAnimData tweenKey, float delay) => AnimPlayer.GetTime(tweenKey, delay);

    /// <summary>
    /// Plays a group clip: owner i takes listed node offset + i, or past the list the default node,
    /// with the group's staggered delay; every live owner's tweens are stopped first (without
    /// completing). Answers the longest clip length; 0 (logged) for a missing group or too few nodes.
    /// A group without a default node plays its listed nodes with no base delay (warned).
    /// </summary>
    public static float PlaySolvaneGroupAnim(string key, Node[] animOwners, Vector3[] targetsWorldPoss, int offset)
    {
        ArgumentNullException.ThrowIfNull(animOwners);
        targetsWorldPoss ??= [];
        var group = Group(key);
        if (group is null)
        {
            return 0f;
        }
        int count = animOwners.Length;
        int size = group.animNodes?.Count ?? 0;
        var fallback = group.defaultAnim;
        if (fallback is null && size < count)
        {
            EngineLog.Error(string.Format("Group动画数据={0}的节点数={1}大于动画数={2}", key, count, size));
            return 0f;
        }
        if (count < 1)
        {
            return 0f;
        }
        if (fallback is null)
        {
            EngineLog.Warning($"Group clip '{key}' has no default node: its owners play with no base delay.");
        }
        for (int i = 0; i < count; i++)
        {
            var owner = animOwners[i];
            if (owner is { IsAlive: true })
            {
                Tweens.Kill(owner);
                TweenUtil.CleanAllTween(owner);
            }
        }
        int uses = 0;
        float length = 0f;
        for (int i = 0; i < count; i++)
        {
            int index = offset + i;
            TGroupAnimData.AnimNode? node;
            if (index >= 0 && index < size)
            {
                node = group.animNodes![index];
                if (node is null)
                {
                    continue;
                }
            }
            else if (fallback is not null)
            {
                uses++;
                node = fallback;
            }
            else
            {
                continue;
            }
            float delay = GroupDelay(fallback, uses, node);
            var target = i < targetsWorldPoss.Length ? targetsWorldPoss[i] : Vector3.Zero;
            length = MathF.Max(length, PlaySolvaneTween(animOwners[i], node.animData!, target, delay));
        }
        return length;
    }

    /// <summary>The longest length among the group's listed nodes (the default node and the group delays left out); 0 (logged) for a missing group.</summary>
    public static float GetSolvanreGroupAnimTime(string key)
    {
        var group = Group(key);
        if (group is null)
        {
            return 0f;
        }
        float time = 0f;
        var nodes = group.animNodes;
        for (int i = 0; nodes is not null && i < nodes.Count; i++)
        {
            if (nodes[i] is { } node)
            {
                time = MathF.Max(time, AnimPlayer.GetTime(node.animData, node.delay));
            }
        }
        return time;
    }

    /// <summary>The number of the group's listed nodes; 0 (logged) for a missing group.</summary>
    public static int GetSolvaneGroupAnimLength(string key) => Group(key)?.animNodes?.Count ?? 0;

    /// <summary>
    /// Owner delay: the default node's step times the owners that fell back to it before this one,
    /// plus the default node's delay as the group's base, plus the node's own (so a fallback owner
    /// counts the default delay twice, as the stored groups were timed with).
    /// </summary>
    internal static float GroupDelay(TGroupAnimData.DefaultAnimNode? fallback, int uses, TGroupAnimData.AnimNode node) =>
        (fallback?.delayInterval ?? 0f) * Math.Max(uses - 1, 0) + (fallback?.delay ?? 0f) + node.delay;

    static TGroupAnimData? Group(string key)
    {
        var config = GameConfig.Instance ?? throw new InvalidOperationException("There is no GameConfig in the scene: group clips cannot be loaded.");
        var group = config.GetGroupConfig<TGroupAnimData>(key);
        if (group is null)
        {
            EngineLog.Error("找不到Group动画数据=" + key);
        }
        return group;
    }
}
