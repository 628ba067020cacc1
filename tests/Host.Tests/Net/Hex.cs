namespace Host.Tests.Net;

/// <summary>Byte arrays written and read as spaced hex ("0A 00 FF"), the way frames are written down.</summary>
internal static class Hex
{
    public static byte[] Bytes(string hex) => Convert.FromHexString(hex.Replace(" ", string.Empty, StringComparison.Ordinal));

    public static string Text(ReadOnlySpan<byte> bytes)
    {
        var hex = Convert.ToHexString(bytes);
        var spaced = new System.Text.StringBuilder(hex.Length * 3 / 2);
        for (int i = 0; i < hex.Length; i += 2)
        {
            if (i > 0)
            {
                spaced.Append(' ');
            }
            spaced.Append(hex, i, 2);
        }
        return spaced.ToString();
    }
}
