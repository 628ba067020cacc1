using Platform.Scripting;
using AttackData = Game.SaBong.SaBongControl.AttackData;

namespace Game.SaBong;

/// <summary>
/// Reads the fight table the scripts pass: numbers by key (a missing key or another kind of value
/// is an error naming the key) and the strikes in list order. Tables read along the way are let go
/// at once. Main thread only.
/// </summary>
internal static class FightTable
{
    public static double ReadNumber(LuaTable table, string key) => table[key] is double value
        ? value
        : throw new ArgumentException($"The fight table has no number \"{key}\".");

    /// <summary>A number truncated toward zero, held to the range of a 32-bit integer.</summary>
    public static int ReadInt(LuaTable table, string key) => ToInt(ReadNumber(table, key));

    public static List<AttackData> ReadStrikes(LuaTable table)
    {
        if (table["battleResult"] is not LuaTable list)
        {
            throw new ArgumentException("The fight table has no list \"battleResult\".");
        }
        using (list)
        {
            int count = list.Length;
            var strikes = new List<AttackData>(count);
            for (int i = 1; i <= count; i++)
            {
                if (list[i] is not LuaTable strike)
                {
                    throw new ArgumentException($"Strike {i} of the fight table's \"battleResult\" is not a table.");
                }
                using (strike)
                {
                    int attackId = ReadInt(strike, "attackId");
                    int attackPlace = ReadInt(strike, "attackPlace");
                    int damage = ReadInt(strike, "damage");
                    strikes.Add(new AttackData(attackId, attackPlace, damage));
                }
            }
            return strikes;
        }
    }

    static int ToInt(double value)
    {
        double t = Math.Truncate(value);
        return double.IsNaN(t) ? 0 : t >= int.MaxValue ? int.MaxValue : t <= int.MinValue ? int.MinValue : (int)t;
    }
}
