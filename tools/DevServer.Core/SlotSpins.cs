using System.Text.Json;

namespace DevServer.Core;

/// <summary>
/// The game server's slot spins for the sample content: asked with <see cref="Command"/>, it
/// decides where the sample 5 × 3 machine stops and answers as JSON text: "reels", five lists of
/// three symbol names, bottom row first. A request body of digits names the seed (a test's fixed
/// spin), as for fights; the same seed always decides the same stop.
/// </summary>
public static class SlotSpins
{
    /// <summary>The command id of a spin request and of its answer.</summary>
    public const ushort Command = 2002;

    public const int Reels = 5;
    public const int Rows = 3;

    /// <summary>The symbols of the sample machine.</summary>
    public static readonly string[] Symbols = ["A", "B", "C", "D", "E"];

    /// <summary>The stop the seed decides, as the answer's JSON bytes.</summary>
    public static byte[] Make(int seed)
    {
        var random = new Random(seed);
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteNumber("seed", seed);
            json.WriteStartArray("reels");
            for (int c = 0; c < Reels; c++)
            {
                json.WriteStartArray();
                for (int r = 0; r < Rows; r++)
                {
                    json.WriteStringValue(Symbols[random.Next(Symbols.Length)]);
                }
                json.WriteEndArray();
            }
            json.WriteEndArray();
            json.WriteEndObject();
        }
        return buffer.ToArray();
    }
}
