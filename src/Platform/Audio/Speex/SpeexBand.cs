namespace Platform.Audio.Speex;

/// <summary>Speex's three bands; each has its own sample rate and frame of 20 ms.</summary>
public enum SpeexBand
{
    /// <summary>8000 Hz, 160 samples a frame.</summary>
    Narrowband = 0,

    /// <summary>16000 Hz, 320 samples a frame.</summary>
    Wideband = 1,

    /// <summary>32000 Hz, 640 samples a frame.</summary>
    UltraWideband = 2,
}
