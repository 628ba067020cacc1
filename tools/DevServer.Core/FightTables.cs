using System.Globalization;
using System.Text;
using System.Text.Json;

namespace DevServer.Core;

/// <summary>
/// The game server's cockfights for the sample content: asked with <see cref="Command"/>, it
/// decides a fight as a real game server would and answers it as JSON text: the seed every client
/// seeds the fight with, the two fighters' ids and hit points, and the fight table ("win",
/// "battleTime", "battleResult" with each strike's "attackId", "attackPlace" and "damage"). A
/// request body of digits names the seed (a test's fixed fight); any other body lets the server
/// pick one. The same seed always decides the same fight.
/// </summary>
public static class FightTables
{
    /// <summary>The command id of a fight request and of its answer.</summary>
    public const ushort Command = 2001;

    /// <summary>"win" of a fight that ran out of time.</summary>
    public const int TimeOut = 3;

    const int FighterHp = 1000;
    const int FirstCock = 1;
    const int SecondCock = 2;

    /// <summary>The seed a request body names, or a fresh one.</summary>
    public static int SeedOf(ReadOnlySpan<byte> body)
    {
        var text = Encoding.UTF8.GetString(body).Trim();
        return int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int seed) ? seed : Random.Shared.Next(1, int.MaxValue);
    }

    /// <summary>The fight the seed decides, as the answer's JSON bytes.</summary>
    public static byte[] Make(int seed)
    {
        var random = new Random(seed);
        int[] hp = [FighterHp, FighterHp];
        // One fight in four is a cautious one that runs out of time.
        bool cautious = random.Next(4) == 0;
        int strikes = cautious ? random.Next(4, 9) : 40;
        var battle = new List<(int Striker, int Place, int Damage)>();
        int win = TimeOut;
        for (int i = 0; i < strikes; i++)
        {
            int striker = random.Next(2);
            int damage = cautious ? random.Next(30, 90) : random.Next(60, 220);
            battle.Add((striker == 0 ? FirstCock : SecondCock, random.Next(0, 4), damage));
            hp[1 - striker] -= damage;
            if (hp[1 - striker] <= 0)
            {
                win = striker + 1;
                break;
            }
        }
        double battleTime = cautious ? 45 : Math.Round(6 + battle.Count * 2.4, 1);

        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteNumber("seed", seed);
            json.WriteNumber("cock1", FirstCock);
            json.WriteNumber("cock2", SecondCock);
            json.WriteNumber("hp1", FighterHp);
            json.WriteNumber("hp2", FighterHp);
            json.WriteStartObject("battle");
            json.WriteNumber("win", win);
            json.WriteNumber("battleTime", battleTime);
            json.WriteStartArray("battleResult");
            foreach (var (striker, place, damage) in battle)
            {
                json.WriteStartObject();
                json.WriteNumber("attackId", striker);
                json.WriteNumber("attackPlace", place);
                json.WriteNumber("damage", damage);
                json.WriteEndObject();
            }
            json.WriteEndArray();
            json.WriteEndObject();
            json.WriteEndObject();
        }
        return buffer.ToArray();
    }
}
