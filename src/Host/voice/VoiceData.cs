using Platform.Scripting;

namespace Host.Voice;

/// <summary>A finished recording: its length and its packed voice frames.</summary>
[ScriptVisible]
public sealed class VoiceData
{
    /// <summary>Seconds.</summary>
    public int length;

    public byte[] byteData = Array.Empty<byte>();
}
