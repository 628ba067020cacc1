using System.Text;

namespace DevServer.Core;

/// <summary>
/// The game server's Color Game rounds for the sample content: asked with <see cref="Command"/>,
/// it decides the three dice's colours and answers them as text, "red,blue,green", one name per
/// die from left to right. A request body of digits names the seed (a test's fixed round); any
/// other body lets the server pick one.
/// </summary>
public static class ColorGameTables
{
    /// <summary>The command id of a round request and of its answer.</summary>
    public const ushort Command = 2101;

    static readonly string[] Colours = ["red", "white", "blue", "yellow", "green", "pink"];

    /// <summary>The round the seed decides, as the answer's text bytes.</summary>
    public static byte[] Make(int seed)
    {
        var random = new Random(seed);
        var names = new string[3];
        for (int i = 0; i < names.Length; i++)
        {
            names[i] = Colours[random.Next(Colours.Length)];
        }
        return Encoding.UTF8.GetBytes(string.Join(',', names));
    }
}
