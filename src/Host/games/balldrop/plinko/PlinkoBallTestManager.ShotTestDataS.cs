using System.Globalization;
using Platform.Scripting;
using PlinkoBallGame;

namespace Host.Games.BallDrop;

public sealed partial class PlinkoBallTestManager
{
    /// <summary>
    /// A ball's shot record: how it was fired and where it ended. The field order is the order of
    /// the members in the way files and must not change.
    /// </summary>
    [Serializable]
    [ScriptVisible]
    public struct ShotTestDataS
    {
        /// <summary>Serial of a tool shot (a replay carries its way's); balls the scripts fire carry 0.</summary>
        public int ballID;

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

        /// <summary>The tool's key of a way: ball 57 from launcher 1 with 2 contacts in hole 9 gives "57-1-2=Result9".</summary>
        public readonly string ToolKey => string.Format(CultureInfo.InvariantCulture, "{0}-{1}-{2}={3}", ballID, shotMachineId, contactTimes, resultType);

        public readonly string GetStr() => string.Format(
            CultureInfo.InvariantCulture,
            "ballId: {0}  mId: {1}  shotF: {2}  efDir: {3}  efForce: {4}  contactTimes: {5}  result: {6}  duration: {7}\n",
            ballID,
            shotMachineId,
            shotForce,
            efForceDir,
            efForceStrength,
            contactTimes,
            resultType,
            durationTime);
    }
}
