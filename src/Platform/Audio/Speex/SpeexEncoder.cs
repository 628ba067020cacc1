namespace Platform.Audio.Speex;

/// <summary>
/// A libspeex encoder of one band at a fixed quality. It keeps its state from frame to frame, so a
/// stream's frames go through one encoder in order. Main thread only.
/// </summary>
public sealed unsafe class SpeexEncoder : IDisposable
{
    readonly SpeexStateHandle _state;

    /// <param name="quality">0 to 10; with <paramref name="vbr"/> it is the variable rate's quality too.</param>
    public SpeexEncoder(SpeexBand band, int quality, bool vbr)
    {
        if (quality < 0 || quality > 10)
        {
            throw new ArgumentOutOfRangeException(nameof(quality), quality, "Speex quality runs from 0 to 10.");
        }
        _state = SpeexStateHandle.Open(band, encoder: true);
        Band = band;
        Quality = quality;
        Vbr = vbr;
        int value = quality;
        SpeexNative.speex_encoder_ctl(_state.State, SpeexNative.SPEEX_SET_QUALITY, &value);
        value = vbr ? 1 : 0;
        SpeexNative.speex_encoder_ctl(_state.State, SpeexNative.SPEEX_SET_VBR, &value);
        if (vbr)
        {
            // The variable rate has a quality of its own (8 unless set); without this the quality
            // asked for would only hold for constant-rate frames.
            float vbrQuality = quality;
            SpeexNative.speex_encoder_ctl(_state.State, SpeexNative.SPEEX_SET_VBR_QUALITY, &vbrQuality);
        }
        SpeexNative.speex_encoder_ctl(_state.State, SpeexNative.SPEEX_GET_FRAME_SIZE, &value);
        FrameSize = value;
        SpeexNative.speex_encoder_ctl(_state.State, SpeexNative.SPEEX_GET_LOOKAHEAD, &value);
        Lookahead = value;
    }

    public SpeexBand Band { get; }

    public int Quality { get; }

    public bool Vbr { get; }

    /// <summary>Samples in one frame: 160, 320 or 640.</summary>
    public int FrameSize { get; }

    /// <summary>Samples the encoder looks ahead: part of the delay a decoded stream has behind its source.</summary>
    public int Lookahead { get; }

    /// <summary>
    /// Encodes one frame of exactly <see cref="FrameSize"/> samples into <paramref name="output"/>
    /// and answers the bytes written. libspeex may overwrite the samples. An output too small for
    /// the frame gets a cut, undecodable frame, never a write past its end.
    /// </summary>
    public int Encode(Span<short> frame, Span<byte> output)
    {
        ObjectDisposedException.ThrowIf(_state.IsClosed, this);
        if (frame.Length != FrameSize)
        {
            throw new ArgumentException($"A {Band} frame holds {FrameSize} samples, not {frame.Length}.", nameof(frame));
        }
        var bits = _state.Bits;
        SpeexNative.speex_bits_reset(bits);
        fixed (short* samples = frame)
        fixed (byte* bytes = output)
        {
            SpeexNative.speex_encode_int(_state.State, samples, bits);
            return output.IsEmpty ? 0 : SpeexNative.speex_bits_write(bits, bytes, output.Length);
        }
    }

    public void Dispose() => _state.Dispose();
}
