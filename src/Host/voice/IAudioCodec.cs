namespace Quillmark.VoIP;

/// <summary>Turns samples into encoded frames and back. Main thread only.</summary>
public interface IAudioCodec
{
    /// <summary>Appends samples to the ones waiting to be cut into frames.</summary>
    void OnAudioAvailable(BigArray<float> rawPCM);

    /// <summary>The next frame at <paramref name="frequency"/> Hz, or none while fewer than a frame's samples wait.</summary>
    VoicePacketWrapper? GetNextEncodedFrame(int frequency);

    /// <summary>The frame's samples, in a block the codec overwrites at its next decode.</summary>
    BigArray<float> DecodeFrame(VoicePacketWrapper data);

    /// <summary>One frame of concealment for a lost frame at <paramref name="frequency"/> kHz, in the same block.</summary>
    BigArray<float> GenerateMissingFrame(int frequency);
}
