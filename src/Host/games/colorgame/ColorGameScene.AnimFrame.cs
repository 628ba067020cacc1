using System.Numerics;

namespace Host.Games.ColorGame;

public sealed partial class ColorGameScene
{
    /// <summary>
    /// One recorded fixed step: every die's local pose by slot. The three-dice set fills the
    /// bottom row (lp, mp, rp); its top-row fields stay zero, rotations included.
    /// </summary>
    public sealed class AnimFrame
    {
        /// <summary>Seconds since the throw: 0 for the first frame.</summary>
        public float time;

        public Vector3 lp;
        public Vector3 mp;
        public Vector3 rp;
        public Quaternion lr;
        public Quaternion mr;
        public Quaternion rr;
        public Vector3 ltp;
        public Vector3 mtp;
        public Vector3 rtp;
        public Quaternion ltr;
        public Quaternion mtr;
        public Quaternion rtr;

        /// <summary>Set by a replay on the first frame; nothing reads it.</summary>
        public bool used;

        /// <summary>Some die counted a contact since the previous frame; a replay clears it once reported.</summary>
        public bool isCollision;
    }
}
