using System.Text;

namespace Platform.Engine;

/// <summary>A text or binary asset: raw bytes, read as UTF-8 text on demand.</summary>
public sealed class TextAsset : EngineObject
{
    string? _text;

    public TextAsset(string name, byte[] bytes) : base(name)
    {
        Bytes = bytes;
    }

    public byte[] Bytes { get; }

    public string Text => _text ??= DecodeText(Bytes);

    internal override void DestroyNow() => MarkDestroyed();

    static string DecodeText(byte[] bytes)
    {
        // A UTF-8 byte-order mark is not part of the text.
        var span = bytes.AsSpan();
        if (span.Length >= 3 && span[0] == 0xEF && span[1] == 0xBB && span[2] == 0xBF)
        {
            span = span[3..];
        }
        return Encoding.UTF8.GetString(span);
    }
}
