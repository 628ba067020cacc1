using System.Globalization;
using PinkoBallGame;

namespace Host.Games.BallDrop;

public sealed partial class PinkoBallTestManager
{
    /// <summary>A ball's shot record on the older board. The field order is the member order of the way files.</summary>
    [Serializable]
    public struct ShotTestDataS
    {
        /// <summary>In flight the board's fixed-step time of the launch; after the landing the seconds of the flight.</summary>
        public float durationTime;

        public int shotMachineId;
        public int shotForce;
        public ForceDir efForceDir;
        public int efForceStrength;

        /// <summary>Recharge-node contacts during the flight.</summary>
        public int contactTimes;

        public RewardResultType resultType;

        /// <summary>Replay stamp.</summary>
        public int dataId;

        /// <summary>"contactTimes-resultType" in decimal: 2 contacts in hole 9 give "2-9".</summary>
        public readonly string ResultKey => contactTimes.ToString(CultureInfo.InvariantCulture) + "-" + ((int)resultType).ToString(CultureInfo.InvariantCulture);

        /// <summary>The tool's key of a way: launcher 2 with 3 contacts in hole 4 gives "2-3=Result4".</summary>
        public readonly string ToolKey => string.Format(CultureInfo.InvariantCulture, "{0}-{1}={2}", shotMachineId, contactTimes, resultType);

        public readonly string GetStr() => string.Format(
            CultureInfo.InvariantCulture,
            "mId: {0}  shotF: {1}  efDir: {2}  efForce: {3}  contactTimes: {4}  result: {5}  duration: {6}\n",
            shotMachineId,
            shotForce,
            efForceDir,
            efForceStrength,
            contactTimes,
            resultType,
            durationTime);
    }
}
