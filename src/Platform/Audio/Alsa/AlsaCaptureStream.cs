using System.Text;
using Platform.Engine;

namespace Platform.Audio.Alsa;

/// <summary>
/// One ALSA capture, read on a thread of its own so that a long frame on the main thread loses
/// nothing. Threads: the capture thread alone touches the PCM, from the moment it starts until it
/// closes it; the main thread only reads samples out of the ring and asks the thread to stop. The
/// ring, its count and its head are shared under <see cref="_gate"/>.
/// </summary>
internal sealed unsafe class AlsaCaptureStream : IMicrophoneStream
{
    // Seconds the ring holds between two reads on the main thread; older samples make way.
    const int RingSeconds = 10;

    // The thread looks at its stop flag at least this often (ms), which bounds how long a stop waits.
    const int WaitMilliseconds = 50;

    // What the capture asks of the device: 20 ms periods in half a second of buffer.
    const uint PeriodMicroseconds = 20_000;
    const uint BufferMicroseconds = 500_000;

    readonly object _gate = new();
    readonly float[] _ring;
    readonly IntPtr _pcm;
    readonly int _channels;
    readonly int _periodFrames;
    readonly Thread _thread;
    int _head;
    int _count;
    long _dropped;
    volatile bool _stop;
    volatile string? _failure;

    AlsaCaptureStream(IntPtr pcm, int frequency, int channels, int periodFrames, string name)
    {
        _pcm = pcm;
        Frequency = frequency;
        _channels = channels;
        _periodFrames = periodFrames;
        _ring = new float[frequency * RingSeconds];
        _thread = new Thread(Capture) { IsBackground = true, Name = "ALSA capture " + name };
    }

    public int Frequency { get; }

    public string? Failure => _failure;

    /// <summary>True once the thread has closed the device.</summary>
    public bool Closed => !_thread.IsAlive;

    /// <summary>Samples the ring let go because the main thread did not read for <see cref="RingSeconds"/>.</summary>
    public long Dropped
    {
        get
        {
            lock (_gate)
            {
                return _dropped;
            }
        }
    }

    /// <summary>Opens and starts the capture; null with the reason when the device refuses.</summary>
    public static AlsaCaptureStream? Open(string name, int frequency, out string problem)
    {
        IntPtr pcm = OpenPcm(name, out int error);
        if (pcm == IntPtr.Zero)
        {
            problem = AlsaNative.Describe(error);
            return null;
        }
        if (!Configure(pcm, frequency, out uint rate, out uint channels, out int period, out problem))
        {
            AlsaNative.snd_pcm_close(pcm);
            return null;
        }
        var stream = new AlsaCaptureStream(pcm, (int)rate, (int)channels, period, name);
        stream._thread.Start();
        return stream;
    }

    /// <summary>A capture PCM opened without blocking, so neither a probe nor a read can hang; zero with the error when it does not open.</summary>
    public static IntPtr OpenPcm(string name, out int error)
    {
        var bytes = Encoding.UTF8.GetBytes(name + "\0");
        IntPtr pcm;
        fixed (byte* text = bytes)
        {
            error = AlsaNative.snd_pcm_open(&pcm, text, AlsaNative.SND_PCM_STREAM_CAPTURE, AlsaNative.SND_PCM_NONBLOCK);
        }
        return error < 0 ? IntPtr.Zero : pcm;
    }

    public int Read(Span<float> destination)
    {
        lock (_gate)
        {
            int n = Math.Min(destination.Length, _count);
            int tail = (_head - _count + _ring.Length) % _ring.Length;
            int first = Math.Min(n, _ring.Length - tail);
            _ring.AsSpan(tail, first).CopyTo(destination);
            _ring.AsSpan(0, n - first).CopyTo(destination[first..]);
            _count -= n;
            return n;
        }
    }

    /// <summary>Asks the thread to stop and waits for it to close the device, which takes at most one wait of the thread.</summary>
    public void Dispose()
    {
        _stop = true;
        if (_thread.IsAlive && !_thread.Join(TimeSpan.FromSeconds(2)))
        {
            EngineLog.Warning("Microphone: the ALSA capture thread did not stop; its device stays open until it does.");
        }
    }

    static bool Configure(IntPtr pcm, int frequency, out uint rate, out uint channels, out int periodFrames, out string problem)
    {
        rate = (uint)frequency;
        channels = 1;
        periodFrames = 0;
        IntPtr p;
        int error = AlsaNative.snd_pcm_hw_params_malloc(&p);
        if (error < 0)
        {
            problem = AlsaNative.Describe(error);
            return false;
        }
        try
        {
            uint r = rate;
            uint c = channels;
            uint buffer = BufferMicroseconds;
            uint period = PeriodMicroseconds;
            nuint frames = 0;
            int dir = 0;
            if (Failed(AlsaNative.snd_pcm_hw_params_any(pcm, p), "no configuration", out problem)
                || Failed(AlsaNative.snd_pcm_hw_params_set_access(pcm, p, AlsaNative.SND_PCM_ACCESS_RW_INTERLEAVED), "no interleaved reads", out problem)
                || Failed(AlsaNative.snd_pcm_hw_params_set_format(pcm, p, AlsaNative.SND_PCM_FORMAT_S16_LE), "no 16-bit samples", out problem)
                || Failed(AlsaNative.snd_pcm_hw_params_set_channels_near(pcm, p, &c), "no channel count", out problem))
            {
                return false;
            }
            // Resampling in the library is allowed, so "default" captures at the rate asked; a
            // device that still cannot gives its nearest, which becomes the capture's rate.
            AlsaNative.snd_pcm_hw_params_set_rate_resample(pcm, p, 1);
            if (Failed(AlsaNative.snd_pcm_hw_params_set_rate_near(pcm, p, &r, &dir), "no rate near " + frequency, out problem))
            {
                return false;
            }
            AlsaNative.snd_pcm_hw_params_set_buffer_time_near(pcm, p, &buffer, &dir);
            AlsaNative.snd_pcm_hw_params_set_period_time_near(pcm, p, &period, &dir);
            if (Failed(AlsaNative.snd_pcm_hw_params(pcm, p), "the parameters were refused", out problem)
                || Failed(AlsaNative.snd_pcm_hw_params_get_period_size(p, &frames, &dir), "no period size", out problem))
            {
                return false;
            }
            if (r == 0 || c == 0 || frames == 0 || r > int.MaxValue / RingSeconds)
            {
                problem = $"the device settled on {r} Hz, {c} channels, {frames} frames a period";
                return false;
            }
            if (Failed(AlsaNative.snd_pcm_start(pcm), "it did not start", out problem))
            {
                return false;
            }
            rate = r;
            channels = c;
            periodFrames = (int)Math.Min(frames, (nuint)r);
            return true;
        }
        finally
        {
            AlsaNative.snd_pcm_hw_params_free(p);
        }
    }

    static bool Failed(int error, string what, out string problem)
    {
        problem = error < 0 ? what + " (" + AlsaNative.Describe(error) + ")" : string.Empty;
        return error < 0;
    }

    void Capture()
    {
        var buffer = new short[_periodFrames * _channels];
        var mono = new float[_periodFrames];
        try
        {
            while (!_stop)
            {
                int ready = AlsaNative.snd_pcm_wait(_pcm, WaitMilliseconds);
                if (ready == 0)
                {
                    continue;
                }
                nint got = ready < 0 ? ready : ReadPeriod(buffer);
                if (got == -AlsaNative.EAGAIN)
                {
                    continue;
                }
                if (got < 0)
                {
                    if (!Recover((int)got))
                    {
                        return;
                    }
                    continue;
                }
                Downmix(buffer, (int)got, mono);
                Append(mono.AsSpan(0, (int)got));
            }
        }
        catch (Exception e)
        {
            // Nothing may escape a thread of our own: it would end the process.
            _failure = "the capture thread failed (" + e.Message + ")";
        }
        finally
        {
            AlsaNative.snd_pcm_close(_pcm);
        }
    }

    nint ReadPeriod(short[] buffer)
    {
        fixed (short* samples = buffer)
        {
            return AlsaNative.snd_pcm_readi(_pcm, samples, (nuint)_periodFrames);
        }
    }

    // An overrun (the thread was starved) or a suspend loses what the device held; the capture goes on.
    bool Recover(int error)
    {
        int recovered = AlsaNative.snd_pcm_recover(_pcm, error, 1);
        if (recovered >= 0 && AlsaNative.snd_pcm_start(_pcm) >= 0)
        {
            return true;
        }
        _failure = "the device stopped (" + AlsaNative.Describe(error) + ")";
        return false;
    }

    void Downmix(short[] buffer, int frames, float[] mono)
    {
        for (int f = 0; f < frames; f++)
        {
            int sum = 0;
            for (int c = 0; c < _channels; c++)
            {
                sum += buffer[f * _channels + c];
            }
            mono[f] = sum / (32768f * _channels);
        }
    }

    void Append(ReadOnlySpan<float> samples)
    {
        lock (_gate)
        {
            for (int i = 0; i < samples.Length; i++)
            {
                _ring[_head] = samples[i];
                _head = (_head + 1) % _ring.Length;
                if (_count == _ring.Length)
                {
                    _dropped++;
                }
                else
                {
                    _count++;
                }
            }
        }
    }
}
