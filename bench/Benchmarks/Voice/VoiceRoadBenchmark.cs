using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Platform.Audio.Speex;
using Platform.Engine;
using Quillmark.VoIP;

namespace Benchmarks.Voice;

/// <summary>
/// 60 s of speech-like signal at 16 kHz, encoded and decoded. The baseline is libspeex alone on
/// the same samples, already 16-bit: one wideband encoder and decoder at the app's settings
/// (quality 4, no variable rate, no enhancement), each frame encoded, written, read back and
/// decoded. The host's road is the whole app path on a loop-back controller: 320-sample capture
/// chunks through the chunk buffer and the codec, the drop rule, the blob built from the kept
/// frames, then the blob read back, decoded and written into a 60 s clip. "Keep every frame" runs
/// the drop rule with a loss that keeps all, so both sides decode the same 3000 frames; "default
/// loss" drops about one frame in ten, as the recorder does.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(Columns))]
[SimpleJob(warmupCount: 3, iterationCount: 15)]
public unsafe class VoiceRoadBenchmark
{
    public const int Seconds = 60;
    const int Rate = 16000;
    const int FrameSize = 320;
    const int ChunkSize = 320;

    sealed class Columns : ManualConfig
    {
        public Columns() => AddColumn(new RealTimeFactorColumn());
    }

    EngineHost? _host;
    BenchVoiceInput _input = null!;
    BenchVoicePlayer _player = null!;
    LocalVoiceController _controller = null!;
    BigArray<float>[] _chunks = [];
    short[] _pcm = [];

    IntPtr _encoder;
    IntPtr _decoder;
    SpeexBits* _encodeBits;
    SpeexBits* _decodeBits;

    [GlobalSetup]
    public void Setup()
    {
        var signal = SpeechLikeSignal.Make(Rate, Seconds);
        _chunks = new BigArray<float>[signal.Length / ChunkSize];
        for (int i = 0; i < _chunks.Length; i++)
        {
            _chunks[i] = new BigArray<float>(ChunkSize, ChunkSize);
            _chunks[i].CopyFrom(signal, i * ChunkSize * sizeof(float), 0, ChunkSize * sizeof(float));
        }
        _pcm = new short[signal.Length];
        for (int i = 0; i < signal.Length; i++)
        {
            _pcm[i] = (short)(signal[i] * 32767f);
        }

        _host = EngineHost.CreateHeadless();
        EngineLog.Enabled = false;
        var node = new Node("Voice");
        _input = node.AddComponent<BenchVoiceInput>();
        _player = node.AddComponent<BenchVoicePlayer>();
        _controller = node.AddComponent<LocalVoiceController>();

        var mode = SpeexNative.speex_lib_get_mode(SpeexNative.SPEEX_MODEID_WB);
        _encoder = SpeexNative.speex_encoder_init(mode);
        _decoder = SpeexNative.speex_decoder_init(mode);
        int value = 4;
        SpeexNative.speex_encoder_ctl(_encoder, SpeexNative.SPEEX_SET_QUALITY, &value);
        value = 0;
        SpeexNative.speex_encoder_ctl(_encoder, SpeexNative.SPEEX_SET_VBR, &value);
        SpeexNative.speex_decoder_ctl(_decoder, SpeexNative.SPEEX_SET_ENH, &value);
        _encodeBits = (SpeexBits*)System.Runtime.InteropServices.NativeMemory.AllocZeroed((nuint)sizeof(SpeexBits));
        _decodeBits = (SpeexBits*)System.Runtime.InteropServices.NativeMemory.AllocZeroed((nuint)sizeof(SpeexBits));
        SpeexNative.speex_bits_init(_encodeBits);
        SpeexNative.speex_bits_init(_decodeBits);

        // One run of each outside the timings, to check both sides do the work claimed.
        if (LibspeexAlone() != _pcm.Length || HostRoad(-1f) != _pcm.Length)
        {
            throw new InvalidOperationException("A side decoded fewer samples than it was given.");
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        SpeexNative.speex_bits_destroy(_encodeBits);
        SpeexNative.speex_bits_destroy(_decodeBits);
        System.Runtime.InteropServices.NativeMemory.Free(_encodeBits);
        System.Runtime.InteropServices.NativeMemory.Free(_decodeBits);
        SpeexNative.speex_encoder_destroy(_encoder);
        SpeexNative.speex_decoder_destroy(_decoder);
        _host?.Shutdown();
        EngineLog.Enabled = true;
    }

    [Benchmark(Baseline = true, Description = "libspeex alone")]
    public int LibspeexAlone()
    {
        var frame = stackalloc short[FrameSize];
        var output = stackalloc short[FrameSize];
        var bytes = stackalloc byte[FrameSize * 2];
        int decoded = 0;
        fixed (short* pcm = _pcm)
        {
            for (int at = 0; at + FrameSize <= _pcm.Length; at += FrameSize)
            {
                // libspeex may overwrite what it encodes.
                new ReadOnlySpan<short>(pcm + at, FrameSize).CopyTo(new Span<short>(frame, FrameSize));
                SpeexNative.speex_bits_reset(_encodeBits);
                SpeexNative.speex_encode_int(_encoder, frame, _encodeBits);
                int n = SpeexNative.speex_bits_write(_encodeBits, bytes, FrameSize * 2);
                SpeexNative.speex_bits_read_from(_decodeBits, bytes, n);
                if (SpeexNative.speex_decode_int(_decoder, _decodeBits, output) == 0)
                {
                    decoded += FrameSize;
                }
            }
        }
        return decoded;
    }

    [Benchmark(Description = "host road, keep every frame")]
    public int HostRoadKeepAll() => HostRoad(-1f);

    [Benchmark(Description = "host road, default loss")]
    public int HostRoadDefaultLoss() => HostRoad(0.1f);

    int HostRoad(float packetLoss)
    {
        _controller.PacketLoss = packetLoss;
        _input.Begin();
        for (int i = 0; i < _chunks.Length; i++)
        {
            _input.Feed(_chunks[i], Rate);
        }
        var blob = _controller.BuildBlob();
        _controller.Decode(blob, Seconds);
        return _player.Written;
    }
}
