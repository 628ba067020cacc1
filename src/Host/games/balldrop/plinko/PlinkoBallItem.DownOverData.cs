using Platform.Scripting;

namespace Host.Games.BallDrop;

public sealed partial class PlinkoBallItem
{
    /// <summary>A landing summary the scripts may build and pass around; the board delivers none.</summary>
    [ScriptVisible]
    public sealed class DownOverData
    {
        public string name = string.Empty;
        public bool curGameOverd;
        public int curRechargeProgress;
        public int resultType;
        public int rewardDataNum;
    }
}
