using Platform.Scripting;

namespace Game.SaBong;

public sealed partial class SaBongControl
{
    /// <summary>One round of the schedule: the fight time from which it may start and its strikes, struck in order.</summary>
    [ScriptVisible]
    public struct AttackRound
    {
        /// <summary>Fight seconds.</summary>
        public float time;

        public List<AttackData> AttackDatas;

        public AttackRound(float time, List<AttackData> attackDatas)
        {
            this.time = time;
            AttackDatas = attackDatas;
        }
    }
}
