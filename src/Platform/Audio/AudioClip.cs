using System.Buffers.Binary;
using Platform.Engine;
using Raylib_cs;
using Platform.Scripting;

namespace Platform.Audio;

/// <summary>
/// A sound as content holds it: the encoded bytes of its file and the facts about them (channels,
/// sample rate and length). A WAV file's facts come from its header; another encoding's are
/// decoded once, the first time one is asked for (the silent device asks for the length to know
/// how long a sound plays). Nothing plays it yet; it is what loaders hand to whoever asks for a
/// sound, and what a player will take.
/// A clip made with <see cref="Create"/> holds float samples instead (interleaved by channel),
/// which <see cref="GetData"/> and <see cref="SetData"/> read and write.
/// </summary>
[ScriptVisible]
public sealed class AudioClip : EngineObject
{
    float[]? _pcm;
    int _channels;
    int _frequency;
    int _samples;
    bool _factsKnown;

    public AudioClip(string name, string format, byte[] bytes, int channels, int frequency, int samples) : base(name)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        Format = format ?? string.Empty;
        Bytes = bytes;
        _channels = channels;
        _frequency = frequency;
        _samples = samples;
        // Facts given are kept; a clip made without them learns them from its bytes when asked.
        _factsKnown = frequency > 0 || Format is "wav" or "pcm";
    }

    /// <summary>The encoding ("wav", "ogg", "mp3", "pcm" for float samples): a file's own when its bytes say so, else as its extension names it.</summary>
    public string Format { get; }

    /// <summary>The file's bytes, still encoded.</summary>
    [ScriptHidden]
    public byte[] Bytes { get; }

    /// <summary>0 when the bytes cannot be decoded.</summary>
    public int Channels
    {
        get
        {
            LearnFacts();
            return _channels;
        }
    }

    /// <summary>Samples per second per channel; 0 when the bytes cannot be decoded.</summary>
    public int Frequency
    {
        get
        {
            LearnFacts();
            return _frequency;
        }
    }

    /// <summary>Samples per channel; 0 when the bytes cannot be decoded.</summary>
    public int Samples
    {
        get
        {
            LearnFacts();
            return _samples;
        }
    }

    /// <summary>Seconds; 0 when the bytes cannot be decoded.</summary>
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
    /// A clip of an encoded file. Bytes that are a RIFF WAVE file are taken as WAV whatever the
    /// extension says (content may ship WAV bytes under another sound's name), and their header is
    /// read for the facts; a file that claims WAV by its extension but whose header cannot be read
    /// is refused. Any other encoding is kept as it is.
    /// </summary>
    /// <exception cref="FormatException">The bytes claim to be WAV but are not readable as such.</exception>
    public static AudioClip FromEncoded(string name, string extension, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        var format = (extension ?? string.Empty).TrimStart('.').ToLowerInvariant();
        if (IsWave(bytes))
        {
            format = "wav";
        }
        if (format != "wav")
        {
            return new AudioClip(name, format, bytes, 0, 0, 0);
        }
        ReadWaveHeader(bytes, out int channels, out int frequency, out int samples);
        return new AudioClip(name, format, bytes, channels, frequency, samples);
    }

    internal override void DestroyNow() => MarkDestroyed();

    static bool IsWave(ReadOnlySpan<byte> bytes) => bytes.Length >= 12 && bytes[..4].SequenceEqual("RIFF"u8) && bytes.Slice(8, 4).SequenceEqual("WAVE"u8);

    // Decodes once with the decoder the sound output uses, so the facts are those of what plays.
    unsafe void LearnFacts()
    {
        if (_factsKnown)
        {
            return;
        }
        _factsKnown = true;
        if (Bytes.Length == 0 || Format.Length == 0)
        {
            return;
        }
        Wave wave;
        fixed (byte* data = Bytes)
        fixed (byte* type = System.Text.Encoding.ASCII.GetBytes("." + Format + "\0"))
        {
            wave = Raylib.LoadWaveFromMemory((sbyte*)type, data, Bytes.Length);
        }
        if (!Raylib.IsWaveValid(wave))
        {
            EngineLog.Warning($"Sound '{Name}' ({Format}) could not be decoded; its length is unknown.");
            return;
        }
        _channels = (int)wave.Channels;
        _frequency = (int)wave.SampleRate;
        // raylib counts frames (one sample of every channel) here.
        _samples = (int)wave.SampleCount;
        Raylib.UnloadWave(wave);
    }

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
