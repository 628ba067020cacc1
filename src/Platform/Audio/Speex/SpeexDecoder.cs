namespace Platform.Audio.Speex;

/// <summary>
/// A libspeex decoder of one band. It keeps its state from frame to frame (concealment of a lost
/// frame continues from the frames before it). Main thread only.
/// </summary>
public sealed unsafe class SpeexDecoder : IDisposable
{
    readonly SpeexStateHandle _state;

    public SpeexDecoder(SpeexBand band, bool enhancement)
    {
        _state = SpeexStateHandle.Open(band, encoder: false);
        Band = band;
        int value = enhancement ? 1 : 0;
        SpeexNative.speex_decoder_ctl(_state.State, SpeexNative.SPEEX_SET_ENH, &value);
        SpeexNative.speex_decoder_ctl(_state.State, SpeexNative.SPEEX_GET_FRAME_SIZE, &value);
        FrameSize = value;
    }

    public SpeexBand Band { get; }

    /// <summary>Samples in one frame: 160, 320 or 640.</summary>
    public int FrameSize { get; }

    /// <summary>
    /// Decodes the frames packed in <paramref name="data"/> one after another into
    /// <paramref name="output"/> and answers the samples written, a whole number of frames. It stops
    /// at the end of the bits, at a corrupt frame, or when the output has no room for a further
    /// whole frame: libspeex writes a frame at a time, so it is never handed less room than that.
    /// </summary>
    public int Decode(ReadOnlySpan<byte> data, Span<short> output)
    {
        ObjectDisposedException.ThrowIf(_state.IsClosed, this);
        if (data.IsEmpty)
        {
            return 0;
        }
        var bits = _state.Bits;
        int written = 0;
        fixed (byte* bytes = data)
        fixed (short* samples = output)
        {
            SpeexNative.speex_bits_read_from(bits, bytes, data.Length);
            while (output.Length - written >= FrameSize)
            {
                if (SpeexNative.speex_decode_int(_state.State, bits, samples + written) != 0)
                {
                    break;
                }
                written += FrameSize;
            }
        }
        return written;
    }

    /// <summary>Writes one frame of concealment for a frame that never arrived; answers <see cref="FrameSize"/>.</summary>
    public int DecodeLost(Span<short> output)
    {
        ObjectDisposedException.ThrowIf(_state.IsClosed, this);
        if (output.Length < FrameSize)
        {
            throw new ArgumentException($"A {Band} frame needs room for {FrameSize} samples.", nameof(output));
        }
        fixed (short* samples = output)
        {
            SpeexNative.speex_decode_int(_state.State, null, samples);
        }
        return FrameSize;
    }

    public void Dispose() => _state.Dispose();
}
