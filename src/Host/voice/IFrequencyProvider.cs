namespace Quillmark.VoIP;

/// <summary>Turns a <see cref="FrequencyMode"/> into the sample rate a codec works at.</summary>
public interface IFrequencyProvider
{
    /// <summary>Hz.</summary>
    int GetFrequency(FrequencyMode mode);
}
