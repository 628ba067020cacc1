using Platform.Scripting;

namespace Norvale.TCP
{
    [ScriptVisible]
    public sealed class TcpClient
    {
        public static TcpClient Instance { get; } = new();

        public string[] Hosts { get; set; } = [];
    }
}

namespace Host.Sample
{
    [ScriptVisible]
    public enum Suit
    {
        Hearts = 1,
        Spades = 4,
    }

    [ScriptVisible]
    public static class Tools
    {
        public const string Name = "tools";

        public static int Twice(int value) => value * 2;
    }

    [ScriptVisible]
    public struct Cell
    {
        public int Row;

        public void Next() => Row++;
    }
}
