using Platform.Scripting;

namespace Host.Voice;

/// <summary>A finished recording: its length and its packed voice frames.</summary>
[ScriptVisible]
public sealed class VoiceData
{
    /// <summary>Seconds.</summary>
    public int length;

    public byte[] byteData = Array.Empty<byte>();

    public VoiceData()
    {
    }

    /// <param name="seconds">Whole seconds of the recording; they travel beside the blob, which does not hold them.</param>
    /// <param name="blob">The packed voice frames.</param>
    public VoiceData(int seconds, byte[]? blob)
    {
        length = seconds;
        byteData = blob ?? Array.Empty<byte>();
    }
}
