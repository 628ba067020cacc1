using Platform.Audio.Speex;

namespace Quillmark.VoIP;

/// <summary>
/// The voice codec: one Speex encoder and decoder for each of the three rates, made up front with
/// the quality and variable-rate setting it was constructed with. Encoder and decoder keep their
/// state between frames and between recordings. Frames are 20 ms at every rate: 160, 320 and 640
/// samples. Scratch arrays come from <see cref="TempArray{T}"/>, so the per-frame road allocates
/// only each encoded frame's bytes. Main thread only.
/// </summary>
public sealed class SpeexCodec : IAudioCodec, IDisposable
{
    // Samples a decode may produce per frame size: a record can pack several Speex frames, and the
    // decoder writes whole frames, so the scratch bounds how many one record yields.
    const int DecodeFramesPerRecord = 4;

    // Full scale of the 16-bit samples libspeex works on.
    const float SampleScale = 32767f;

    readonly Dictionary<int, (SpeexEncoder Encoder, SpeexDecoder Decoder)> encoders = new();
    readonly Dictionary<int, int> frameSizes = new();
    readonly ChunkBuffer chunkBuffer = new();
    readonly BigArray<float> tempOutputArray = new(1024, 0);
    readonly VoicePacketWrapper tempPacketWrapper = new(0UL, (byte)0, Array.Empty<byte>());
    bool disposed;

    public SpeexCodec(bool vbr, int quality)
    {
        Vbr = vbr;
        Quality = quality;
        try
        {
            Add(8000, SpeexBand.Narrowband, 160);
            Add(16000, SpeexBand.Wideband, 320);
            Add(32000, SpeexBand.UltraWideband, 640);
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    public bool Vbr { get; }

    public int Quality { get; }

    /// <summary>Samples waiting for a whole frame.</summary>
    public int BufferedSamples => chunkBuffer.Count;

    /// <summary>Samples per frame at <paramref name="frequency"/> Hz.</summary>
    public int GetFrameSize(int frequency)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        return frameSizes.TryGetValue(frequency, out int size)
            ? size
            : throw new ArgumentOutOfRangeException(nameof(frequency), frequency, "The codec takes 8000, 16000 or 32000 Hz.");
    }

    public void OnAudioAvailable(BigArray<float> rawPCM) => chunkBuffer.AddSamples(rawPCM);

    public VoicePacketWrapper? GetNextEncodedFrame(int frequency)
    {
        int frameSize = GetFrameSize(frequency);
        var encoder = encoders[frequency].Encoder;
        var samples = TempArray<float>.Obtain(frameSize);
        if (!chunkBuffer.RetrieveChunk(samples))
        {
            TempArray<float>.Release(samples);
            return null;
        }
        var pcm = TempArray<short>.Obtain(frameSize);
        for (int i = 0; i < frameSize; i++)
        {
            // Held within -1..1 first, so a loud sample neither wraps nor reaches -32768, which a
            // sample of exactly -1 never gives; then truncated toward zero.
            pcm[i] = (short)(Math.Clamp(samples[i], -1f, 1f) * SampleScale);
        }
        TempArray<float>.Release(samples);
        var bytes = TempArray<byte>.Obtain(frameSize * 2);
        int written = encoder.Encode(pcm, bytes);
        TempArray<short>.Release(pcm);
        var frame = tempPacketWrapper;
        frame.Index = 0;
        frame.Frequency = (byte)(frequency / 1000);
        frame.RawData = bytes.AsSpan(0, written).ToArray();
        TempArray<byte>.Release(bytes);
        return frame;
    }

    public BigArray<float> DecodeFrame(VoicePacketWrapper data)
    {
        int frequency = data.Frequency * 1000;
        int frameSize = GetFrameSize(frequency);
        var pcm = TempArray<short>.Obtain(frameSize * DecodeFramesPerRecord);
        int decoded = encoders[frequency].Decoder.Decode(data.RawData ?? Array.Empty<byte>(), pcm);
        Fill(pcm, decoded);
        TempArray<short>.Release(pcm);
        return tempOutputArray;
    }

    public BigArray<float> GenerateMissingFrame(int frequency)
    {
        int hz = frequency * 1000;
        int frameSize = GetFrameSize(hz);
        var pcm = TempArray<short>.Obtain(frameSize * DecodeFramesPerRecord);
        int decoded = encoders[hz].Decoder.DecodeLost(pcm);
        Fill(pcm, decoded);
        TempArray<short>.Release(pcm);
        return tempOutputArray;
    }

    public void Dispose()
    {
        disposed = true;
        foreach (var (encoder, decoder) in encoders.Values)
        {
            encoder.Dispose();
            decoder.Dispose();
        }
        encoders.Clear();
    }

    void Add(int frequency, SpeexBand band, int frameSize)
    {
        var encoder = new SpeexEncoder(band, Quality, Vbr);
        SpeexDecoder decoder;
        try
        {
            decoder = new SpeexDecoder(band, enhancement: false);
            if (encoder.FrameSize != frameSize || decoder.FrameSize != frameSize)
            {
                throw new InvalidOperationException(
                    $"libspeex's {band} frame is {encoder.FrameSize} samples; the voice format needs {frameSize}.");
            }
        }
        catch
        {
            encoder.Dispose();
            throw;
        }
        encoders.Add(frequency, (encoder, decoder));
        frameSizes.Add(frequency, frameSize);
    }

    void Fill(short[] pcm, int count)
    {
        if (tempOutputArray.Length != count)
        {
            tempOutputArray.Resize(count);
        }
        var output = tempOutputArray.Items;
        for (int i = 0; i < count; i++)
        {
            output[i] = pcm[i] / SampleScale;
        }
    }
}
