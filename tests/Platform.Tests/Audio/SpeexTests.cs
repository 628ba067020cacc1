using Platform.Audio.Speex;

namespace Platform.Tests.Audio;

public sealed class SpeexTests
{
    [Theory]
    [InlineData(SpeexBand.Narrowband, 160)]
    [InlineData(SpeexBand.Wideband, 320)]
    [InlineData(SpeexBand.UltraWideband, 640)]
    public void Each_band_works_in_frames_of_twenty_milliseconds(SpeexBand band, int frameSize)
    {
        using var encoder = new SpeexEncoder(band, quality: 4, vbr: false);
        using var decoder = new SpeexDecoder(band, enhancement: false);

        Assert.Equal(frameSize, encoder.FrameSize);
        Assert.Equal(frameSize, decoder.FrameSize);
        Assert.InRange(encoder.Lookahead, 1, frameSize);
    }

    [Fact]
    public void A_frame_goes_through_and_comes_back_as_one_frame_of_samples()
    {
        using var encoder = new SpeexEncoder(SpeexBand.Narrowband, quality: 4, vbr: false);
        using var decoder = new SpeexDecoder(SpeexBand.Narrowband, enhancement: false);
        var frame = new short[160];
        for (int i = 0; i < frame.Length; i++)
        {
            frame[i] = (short)(8000 * Math.Sin(i * 0.3));
        }
        var bytes = new byte[320];
        var samples = new short[4 * 160];

        int written = encoder.Encode(frame, bytes);
        int decoded = decoder.Decode(bytes.AsSpan(0, written), samples);

        Assert.Equal(20, written);
        Assert.Equal(160, decoded);
        Assert.Equal(0, decoder.Decode(bytes.AsSpan(0, written), new short[159]));
        Assert.Equal(0, decoder.Decode([], samples));
        Assert.Equal(160, decoder.DecodeLost(samples));
    }

    [Fact]
    public void Wrong_sizes_and_settings_are_refused_before_libspeex_sees_them()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new SpeexEncoder(SpeexBand.Wideband, quality: 11, vbr: false));
        Assert.Throws<ArgumentOutOfRangeException>(() => new SpeexEncoder((SpeexBand)3, quality: 4, vbr: false));
        using var encoder = new SpeexEncoder(SpeexBand.Wideband, quality: 4, vbr: true);
        using var decoder = new SpeexDecoder(SpeexBand.Wideband, enhancement: false);

        Assert.Throws<ArgumentException>(() => encoder.Encode(new short[160], new byte[640]));
        Assert.Throws<ArgumentException>(() => decoder.DecodeLost(new short[319]));
    }

    [Fact]
    public void A_disposed_state_is_not_used_again()
    {
        var encoder = new SpeexEncoder(SpeexBand.Narrowband, quality: 4, vbr: false);
        var decoder = new SpeexDecoder(SpeexBand.Narrowband, enhancement: false);
        encoder.Dispose();
        decoder.Dispose();
        encoder.Dispose();

        Assert.Throws<ObjectDisposedException>(() => encoder.Encode(new short[160], new byte[320]));
        Assert.Throws<ObjectDisposedException>(() => decoder.DecodeLost(new short[160]));
    }
}
