using System.Buffers.Binary;

namespace Platform.Audio;

/// <summary>
/// Reads the samples of a RIFF WAVE file and writes one. Read: integer PCM of 8, 16, 24 or 32 bits
/// and 32-bit float, plain or in the extensible header, any number of channels mixed down to one.
/// Written: one channel of 16-bit PCM. Samples are floats in -1..1.
/// </summary>
public static class WaveFile
{
    /// <summary>Largest file read: ten minutes of 48 kHz stereo float is 230 MB, so this is already generous for a stand-in microphone.</summary>
    public const long MaxBytes = 256L * 1024 * 1024;

    const ushort FormatPcm = 1;
    const ushort FormatFloat = 3;
    const ushort FormatExtensible = 0xFFFE;

    /// <summary>The file's samples mixed to one channel, and its rate in Hz.</summary>
    /// <exception cref="FormatException">Not a WAVE file this reads, or one that says more than it holds.</exception>
    /// <exception cref="IOException">The file cannot be read or is over <see cref="MaxBytes"/>.</exception>
    public static float[] ReadMono(string path, out int frequency)
    {
        var info = new FileInfo(path);
        if (!info.Exists)
        {
            throw new FileNotFoundException("There is no WAVE file here.", path);
        }
        if (info.Length > MaxBytes)
        {
            throw new IOException($"The WAVE file is {info.Length} bytes, over the {MaxBytes} read.");
        }
        return ReadMono(File.ReadAllBytes(path), out frequency);
    }

    /// <inheritdoc cref="ReadMono(string, out int)"/>
    public static float[] ReadMono(ReadOnlySpan<byte> bytes, out int frequency)
    {
        if (bytes.Length < 12 || !bytes[..4].SequenceEqual("RIFF"u8) || !bytes.Slice(8, 4).SequenceEqual("WAVE"u8))
        {
            throw new FormatException("Not a RIFF WAVE file.");
        }
        ushort format = 0;
        int channels = 0;
        int bits = 0;
        frequency = 0;
        int pos = 12;
        while (pos + 8 <= bytes.Length)
        {
            var id = bytes.Slice(pos, 4);
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(bytes.Slice(pos + 4, 4));
            int body = pos + 8;
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16 || body + 16 > bytes.Length)
                {
                    throw new FormatException("The WAVE format chunk is cut short.");
                }
                format = BinaryPrimitives.ReadUInt16LittleEndian(bytes.Slice(body, 2));
                channels = BinaryPrimitives.ReadUInt16LittleEndian(bytes.Slice(body + 2, 2));
                frequency = (int)Math.Min(BinaryPrimitives.ReadUInt32LittleEndian(bytes.Slice(body + 4, 4)), int.MaxValue);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(bytes.Slice(body + 14, 2));
                if (format == FormatExtensible && size >= 26 && body + 26 <= bytes.Length)
                {
                    // The sub-format GUID starts with the plain format code.
                    format = BinaryPrimitives.ReadUInt16LittleEndian(bytes.Slice(body + 24, 2));
                }
            }
            else if (id.SequenceEqual("data"u8))
            {
                int available = (int)Math.Min(size, (uint)(bytes.Length - body));
                return Decode(bytes.Slice(body, available), format, channels, bits, frequency);
            }
            long next = (long)body + size + (size & 1);
            if (next > bytes.Length)
            {
                break;
            }
            pos = (int)next;
        }
        throw new FormatException("The WAVE file has no data chunk.");
    }

    /// <summary>Writes one channel of 16-bit PCM; samples past ±1 are held at full scale.</summary>
    public static void WriteMono(string path, ReadOnlySpan<float> samples, int frequency)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(frequency);
        int dataBytes = checked(samples.Length * 2);
        var bytes = new byte[44 + dataBytes];
        var span = bytes.AsSpan();
        "RIFF"u8.CopyTo(span);
        BinaryPrimitives.WriteUInt32LittleEndian(span[4..], (uint)(36 + dataBytes));
        "WAVEfmt "u8.CopyTo(span[8..]);
        BinaryPrimitives.WriteUInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(span[20..], FormatPcm);
        BinaryPrimitives.WriteUInt16LittleEndian(span[22..], 1);
        BinaryPrimitives.WriteUInt32LittleEndian(span[24..], (uint)frequency);
        BinaryPrimitives.WriteUInt32LittleEndian(span[28..], (uint)frequency * 2);
        BinaryPrimitives.WriteUInt16LittleEndian(span[32..], 2);
        BinaryPrimitives.WriteUInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(span[40..], (uint)dataBytes);
        for (int i = 0; i < samples.Length; i++)
        {
            float s = Math.Clamp(samples[i], -1f, 1f);
            BinaryPrimitives.WriteInt16LittleEndian(span[(44 + 2 * i)..], (short)MathF.Round(s * short.MaxValue));
        }
        File.WriteAllBytes(path, bytes);
    }

    static float[] Decode(ReadOnlySpan<byte> data, ushort format, int channels, int bits, int frequency)
    {
        bool integer = format == FormatPcm && bits is 8 or 16 or 24 or 32;
        bool floating = format == FormatFloat && bits == 32;
        if (!integer && !floating)
        {
            throw new FormatException($"WAVE format {format} with {bits} bits is not read here (integer PCM of 8 to 32 bits or 32-bit float only).");
        }
        if (channels <= 0 || frequency <= 0)
        {
            throw new FormatException($"The WAVE file says {channels} channels at {frequency} Hz.");
        }
        int width = bits / 8;
        int frame = width * channels;
        var samples = new float[data.Length / frame];
        for (int i = 0; i < samples.Length; i++)
        {
            float sum = 0;
            for (int c = 0; c < channels; c++)
            {
                var at = data.Slice(i * frame + c * width, width);
                sum += floating ? BinaryPrimitives.ReadSingleLittleEndian(at) : Integer(at, bits);
            }
            samples[i] = sum / channels;
        }
        return samples;
    }

    static float Integer(ReadOnlySpan<byte> at, int bits) => bits switch
    {
        // 8-bit WAVE samples alone are unsigned, centred on 128.
        8 => (at[0] - 128) / 128f,
        16 => BinaryPrimitives.ReadInt16LittleEndian(at) / 32768f,
        24 => ((at[2] << 24 | at[1] << 16 | at[0] << 8) >> 8) / 8388608f,
        _ => BinaryPrimitives.ReadInt32LittleEndian(at) / 2147483648f,
    };
}
