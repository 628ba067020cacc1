using System.Buffers.Binary;
using Platform.Engine;
using Platform.Scripting;

namespace Platform.Audio;

/// <summary>
/// A sound as content holds it: the encoded bytes of its file and the facts that can be read from
/// them without decoding (channels, sample rate and length, for WAV files). Nothing plays it yet;
/// it is what loaders hand to whoever asks for a sound, and what a player will take.
/// A clip made with <see cref="Create"/> holds float samples instead (interleaved by channel),
/// which <see cref="GetData"/> and <see cref="SetData"/> read and write.
/// </summary>
[ScriptVisible]
public sealed class AudioClip : EngineObject
{
    float[]? _pcm;

    public AudioClip(string name, string format, byte[] bytes, int channels, int frequency, int samples) : base(name)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        Format = format ?? string.Empty;
        Bytes = bytes;
        Channels = channels;
        Frequency = frequency;
        Samples = samples;
    }

    /// <summary>The encoding, as the file's extension names it without its dot ("wav", "ogg").</summary>
    public string Format { get; }

    /// <summary>The file's bytes, still encoded.</summary>
    [ScriptHidden]
    public byte[] Bytes { get; }

    /// <summary>0 when the encoding is not one whose header is read here.</summary>
    public int Channels { get; }

    /// <summary>Samples per second per channel; 0 when unknown.</summary>
    public int Frequency { get; }

    /// <summary>Samples per channel; 0 when unknown.</summary>
    public int Samples { get; }

    /// <summary>Seconds; 0 when unknown.</summary>
    public float Length => Frequency > 0 ? (float)Samples / Frequency : 0f;

    /// <summary>True for a clip of float samples made by <see cref="Create"/>.</summary>
    public bool IsPcm => _pcm is not null;

    /// <summary>A silent clip of float samples.</summary>
    /// <param name="lengthSamples">Samples per channel.</param>
    /// <param name="stream">Kept for the callers' sake: every clip here lives in memory.</param>
    public static AudioClip Create(string name, int lengthSamples, int channels, int frequency, bool stream)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(lengthSamples);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(channels);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(frequency);
        return new AudioClip(name, "pcm", Array.Empty<byte>(), channels, frequency, lengthSamples)
        {
            _pcm = new float[checked(lengthSamples * channels)],
        };
    }

    /// <summary>
    /// Fills <paramref name="data"/> with the clip's values from sample <paramref name="offsetSamples"/>
    /// on; a read that passes the end goes on from the start. False, with nothing read, for a clip
    /// that holds no float samples.
    /// </summary>
    [ScriptHidden]
    public bool GetData(float[] data, int offsetSamples) => Copy(data, offsetSamples, write: false);

    /// <summary>
    /// Writes <paramref name="data"/> into the clip from sample <paramref name="offsetSamples"/> on;
    /// a write that passes the end goes on from the start. False, with nothing written, for a clip
    /// that holds no float samples.
    /// </summary>
    public bool SetData(float[] data, int offsetSamples) => Copy(data, offsetSamples, write: true);

    /// <summary>Writes values from sample <paramref name="offsetSamples"/> on without wrapping; the capture that fills a clip keeps inside it.</summary>
    internal void WriteCaptured(ReadOnlySpan<float> data, int offsetSamples) =>
        data.CopyTo(_pcm.AsSpan(offsetSamples * Channels, data.Length));

    bool Copy(float[] data, int offsetSamples, bool write)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentOutOfRangeException.ThrowIfNegative(offsetSamples);
        var pcm = _pcm;
        if (pcm is null)
        {
            return false;
        }
        int at = (int)((long)offsetSamples * Channels % pcm.Length);
        int done = 0;
        while (done < data.Length)
        {
            int run = Math.Min(data.Length - done, pcm.Length - at);
            if (write)
            {
                Array.Copy(data, done, pcm, at, run);
            }
            else
            {
                Array.Copy(pcm, at, data, done, run);
            }
            done += run;
            at = 0;
        }
        return true;
    }

    /// <summary>
    /// A clip of an encoded file. A WAV file's header is read for its facts; a WAV file whose
    /// header cannot be read is refused, any other encoding is kept as it is.
    /// </summary>
    /// <exception cref="FormatException">The bytes claim to be WAV but are not readable as such.</exception>
    public static AudioClip FromEncoded(string name, string extension, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        var format = (extension ?? string.Empty).TrimStart('.').ToLowerInvariant();
        if (format != "wav")
        {
            return new AudioClip(name, format, bytes, 0, 0, 0);
        }
        ReadWaveHeader(bytes, out int channels, out int frequency, out int samples);
        return new AudioClip(name, format, bytes, channels, frequency, samples);
    }

    internal override void DestroyNow() => MarkDestroyed();

    static void ReadWaveHeader(ReadOnlySpan<byte> bytes, out int channels, out int frequency, out int samples)
    {
        if (bytes.Length < 12 || !bytes[..4].SequenceEqual("RIFF"u8) || !bytes.Slice(8, 4).SequenceEqual("WAVE"u8))
        {
            throw new FormatException("Not a RIFF WAVE file.");
        }
        channels = 0;
        frequency = 0;
        int bits = 0;
        int pos = 12;
        // Chunks are walked in file order; "fmt " always comes before "data" in a valid file.
        while (pos + 8 <= bytes.Length)
        {
            var id = bytes.Slice(pos, 4);
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(bytes.Slice(pos + 4, 4));
            int body = pos + 8;
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16 || body + 16 > bytes.Length)
                {
                    throw new FormatException("The WAVE format chunk is truncated.");
                }
                channels = BinaryPrimitives.ReadUInt16LittleEndian(bytes.Slice(body + 2, 2));
                frequency = (int)BinaryPrimitives.ReadUInt32LittleEndian(bytes.Slice(body + 4, 4));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(bytes.Slice(body + 14, 2));
            }
            else if (id.SequenceEqual("data"u8))
            {
                int frameBytes = channels * (bits / 8);
                if (frameBytes <= 0)
                {
                    throw new FormatException("The WAVE data chunk comes before a usable format chunk.");
                }
                long available = Math.Min(size, (uint)(bytes.Length - body));
                samples = (int)(available / frameBytes);
                return;
            }
            // Chunk bodies are padded to an even length.
            long next = (long)body + size + (size & 1);
            if (next > bytes.Length)
            {
                break;
            }
            pos = (int)next;
        }
        throw new FormatException("The WAVE file has no data chunk.");
    }
}
