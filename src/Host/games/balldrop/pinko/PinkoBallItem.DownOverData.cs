namespace Host.Games.BallDrop;

public sealed partial class PinkoBallItem
{
    /// <summary>A landing summary kept with the ball's type; the board delivers none.</summary>
    public sealed class DownOverData
    {
        public string name = string.Empty;
        public bool curGameOverd;
        public int curRechargeProgress;
        public int resultType;
        public int rewardDataNum;
    }
}
