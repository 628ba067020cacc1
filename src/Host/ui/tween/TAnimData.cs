using System.Numerics;
using Platform.Engine;

namespace Solvane.PokerTween;

/// <summary>
/// A tween clip: entries for the player's own node and for named descendants. Stored as a JSON
/// config asset (<see cref="TweenClipReader"/> has the format); the fields and codes are those of
/// the stored clips.
/// </summary>
public sealed class TAnimData : ConfigAsset
{
    public TAnimData(string name = "TAnimData") : base(name)
    {
    }

    /// <summary>The clip's name as authored; nothing reads it.</summary>
    public string id = string.Empty;

    /// <summary>Entries applied to the player's own node, in order.</summary>
    public List<Data> anims = new();

    /// <summary>Entries applied to the descendants their <see cref="Data.childPath"/> names, in order.</summary>
    public List<Data> childAnims = new();

    public override string ToString() => Name;

    /// <summary>How a path entry treats its waypoints.</summary>
    public enum WPSMode
    {
        /// <summary>The authored offsets from the first waypoint, added to where the node starts.</summary>
        Relative = 0,

        /// <summary>Fitted to run from where the node starts to the target (with <see cref="Data.isEndPath"/>).</summary>
        Recalculate = 1,
    }

    /// <summary>One clip entry, fields in stored order.</summary>
    [Serializable]
    public sealed class Data
    {
        /// <summary>0 path, 1 Move, 2 LocalMove, 3 Rotate, 4 LocalRotate, 5 Scale, 7 Fade; other codes are not played.</summary>
        public int animationType;

        /// <summary>"/"-separated path below the player's node (child entries only).</summary>
        public string childPath = string.Empty;

        public float duration;

        public float delay;

        /// <summary>The ease code (the numbering of <see cref="Platform.Tweening.Ease"/>); 37 eases by <see cref="easeCurve"/>.</summary>
        public int easeType;

        public AnimationCurve easeCurve = new();

        public Vector3 endValue;

        /// <summary>The rotate mode code (the numbering of <see cref="Platform.Tweening.RotateMode"/>).</summary>
        public int rotateMode;

        public WPSMode wpsMode;

        /// <summary>The entry ends at the player's target (path, move and local-move entries).</summary>
        public bool isEndPath;

        /// <summary>The end value is a change from the start (move, rotate, scale and fade entries).</summary>
        public bool isRelative;

        /// <summary>Path entries: the authored waypoints; the first is the authored origin.</summary>
        public Vector3[] wps = [];
    }
}
