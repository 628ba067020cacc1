using Platform.Scripting;

namespace Game.SaBong;

public sealed partial class SaBongControl
{
    /// <summary>One strike of a fight, as the game server decided it.</summary>
    [ScriptVisible]
    public struct AttackData
    {
        /// <summary>The striking fighter's id: the id its slot was loaded with.</summary>
        public int attackId;

        /// <summary>Where the strike lands; read from the fight table and kept, used by nothing in the fight.</summary>
        public int attackPlace;

        /// <summary>Hit points the other fighter loses.</summary>
        public int damage;

        public AttackData(int attackId, int attackPlace, int damage)
        {
            this.attackId = attackId;
            this.attackPlace = attackPlace;
            this.damage = damage;
        }

        public override readonly string ToString() => $"({attackId}, {attackPlace}, {damage})";
    }
}
