using Platform.Audio;
using Platform.Engine;

namespace Platform.Tests.Audio;

/// <summary>What a clip knows of its bytes: the encoding from the bytes themselves, and the length of every encoding that plays.</summary>
public sealed class AudioClipTests
{
    static byte[] Wave(int rate, int frames, short channels = 1)
    {
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream);
        int data = frames * channels * 2;
        w.Write("RIFF"u8);
        w.Write(36 + data);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write(channels);
        w.Write(rate);
        w.Write(rate * channels * 2);
        w.Write((short)(channels * 2));
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(data);
        w.Write(new byte[data]);
        return stream.ToArray();
    }

    // MPEG-1 layer III frames of silence: 128 kbit/s, 44.1 kHz, mono, 417 bytes and 1152 samples each.
    static byte[] Mp3(int frames)
    {
        var bytes = new byte[frames * 417];
        for (int i = 0; i < frames; i++)
        {
            bytes[i * 417] = 0xFF;
            bytes[i * 417 + 1] = 0xFB;
            bytes[i * 417 + 2] = 0x90;
            bytes[i * 417 + 3] = 0xC0;
        }
        return bytes;
    }

    [Fact]
    public void Wave_bytes_under_another_sounds_name_are_read_as_wave()
    {
        var clip = AudioClip.FromEncoded("crow", ".mp3", Wave(22050, 11025));

        Assert.Equal(("wav", 1, 22050, 11025), (clip.Format, clip.Channels, clip.Frequency, clip.Samples));
        Assert.Equal(0.5f, clip.Length);
    }

    [Fact]
    public void An_mp3_clip_learns_its_length_by_decoding_once()
    {
        var clip = AudioClip.FromEncoded("silence", ".mp3", Mp3(40));

        Assert.Equal("mp3", clip.Format);
        Assert.Equal(44100, clip.Frequency);
        Assert.InRange(clip.Length, 38 * 1152 / 44100f, 40 * 1152 / 44100f);
    }

    [Fact]
    public void Bytes_that_do_not_decode_have_no_length_and_say_so_once()
    {
        using var log = EngineLog.Capture();
        bool was = EngineLog.Enabled;
        EngineLog.Enabled = true;
        try
        {
            var clip = AudioClip.FromEncoded("noise", ".ogg", [1, 2, 3, 4, 5, 6, 7, 8]);

            Assert.Equal(0f, clip.Length);
            Assert.Equal(0, clip.Samples);
            Assert.Single(log.Entries, e => e.Type == LogType.Warning && e.Condition.Contains("noise"));
        }
        finally
        {
            EngineLog.Enabled = was;
        }
    }
}
