using Platform.Rendering;

namespace Platform.Widgets;

/// <summary>
/// The inline colour codes of label texts: "[RRGGBB]" starts a colour and "[-]" goes back to the
/// one before it. A label keeps them among its decoded characters as negative markers, which
/// have no glyph and no width, so wrapping and measuring pass over them.
/// </summary>
internal static class ColourCodes
{
    /// <summary>The marker of "[-]".</summary>
    public const int Pop = -1;

    // Pushes sit below Pop, one marker per 24-bit colour.
    const int PushBase = -2;

    public static bool IsMarker(int codepoint) => codepoint < 0;

    public static bool IsPush(int marker) => marker <= PushBase;

    /// <summary>The colour a push marker starts (opaque).</summary>
    public static ColorF ColourOf(int marker)
    {
        int rgb = PushBase - marker;
        return new ColorF(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, 1f);
    }

    /// <summary>
    /// Reads a code that starts at <paramref name="i"/>: answers its length in characters and its
    /// marker, or 0 when the text there is not a code (and is then shown as it is).
    /// </summary>
    public static int TryRead(string text, int i, out int marker)
    {
        marker = 0;
        if (text[i] != '[')
        {
            return 0;
        }
        if (i + 2 < text.Length && text[i + 1] == '-' && text[i + 2] == ']')
        {
            marker = Pop;
            return 3;
        }
        if (i + 7 >= text.Length || text[i + 7] != ']')
        {
            return 0;
        }
        int rgb = 0;
        for (int k = 1; k <= 6; k++)
        {
            int digit = HexValue(text[i + k]);
            if (digit < 0)
            {
                return 0;
            }
            rgb = (rgb << 4) | digit;
        }
        marker = PushBase - rgb;
        return 8;
    }

    static int HexValue(char c) => c switch
    {
        >= '0' and <= '9' => c - '0',
        >= 'a' and <= 'f' => c - 'a' + 10,
        >= 'A' and <= 'F' => c - 'A' + 10,
        _ => -1,
    };
}
