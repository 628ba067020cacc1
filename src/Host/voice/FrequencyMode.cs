namespace Quillmark.VoIP;

/// <summary>The rate of the frames to encode; <see cref="AudioUtils.GetFrequency"/> gives it in Hz.</summary>
public enum FrequencyMode
{
    /// <summary>8000 Hz.</summary>
    Narrow = 0,

    /// <summary>16000 Hz.</summary>
    Wide = 1,

    /// <summary>32000 Hz.</summary>
    UltraWide = 2,
}
