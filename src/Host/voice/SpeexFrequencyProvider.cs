namespace Quillmark.VoIP;

/// <summary>The Speex codec's rates: the band's own rate, wideband for anything that is not a band.</summary>
public sealed class SpeexFrequencyProvider : IFrequencyProvider
{
    public int GetFrequency(FrequencyMode mode) => mode switch
    {
        FrequencyMode.Narrow => 8000,
        FrequencyMode.UltraWide => 32000,
        _ => 16000,
    };
}
