using Platform.Engine;

namespace Host.UI;

/// <summary>
/// Plays a configured sequence on its node's skeleton when the node starts: the first entry on
/// track 0 at once, each later one queued after it with its own delay and loop flag (see the
/// queue rule of the skeleton's animation state). An empty list plays nothing. Configured in
/// views; no code calls it.
/// </summary>
public sealed class SkeletonAnimList : Behaviour
{
    [TemplateField]
    public List<SkeletonAnimData> list = new();

    /// <summary>Start phase: the sequence goes onto track 0.</summary>
    protected override void Start()
    {
        if (list.Count == 0)
        {
            return;
        }
        UITools.PlaySkeletonAnim(Node, 0, list[0].name, list[0].loop);
        for (int i = 1; i < list.Count; i++)
        {
            UITools.AddSkeletonAnim(Node, 0, list[i].name, list[i].loop, list[i].delay);
        }
    }

    /// <summary>One animation of the sequence.</summary>
    [Serializable]
    public sealed class SkeletonAnimData
    {
        public string name = string.Empty;

        /// <summary>Seconds, as the skeleton's queue counts them.</summary>
        public float delay;

        public bool loop;
    }
}
