using Platform.Engine;

namespace Platform.Audio;

/// <summary>
/// A running capture: the stream's samples written into a one-channel clip, moved over whenever
/// the capture is asked about, so the clip is only ever touched on the main thread. A looping
/// capture wraps at the clip's end; one that does not loop stops when the clip is full and its
/// position stays at the clip's length, so a reader never takes a sample twice. Main thread only.
/// </summary>
internal sealed class MicrophoneCapture : IDisposable
{
    readonly IMicrophoneStream _stream;
    readonly float[] _scratch = new float[4096];
    int _position;
    bool _running = true;

    public MicrophoneCapture(string? device, IMicrophoneStream stream, AudioClip clip, bool loop)
    {
        Device = device;
        _stream = stream;
        Clip = clip;
        Loop = loop;
    }

    public string? Device { get; }

    public AudioClip Clip { get; }

    public bool Loop { get; }

    /// <summary>Where the next sample goes: the samples written so far, wrapped for a looping capture.</summary>
    public int Position
    {
        get
        {
            Pump();
            return _position;
        }
    }

    public bool IsRunning
    {
        get
        {
            Pump();
            return _running;
        }
    }

    public void Dispose()
    {
        if (_running)
        {
            _running = false;
            _stream.Dispose();
        }
    }

    void Pump()
    {
        if (!_running)
        {
            return;
        }
        if (!Clip.IsAlive)
        {
            Dispose();
            return;
        }
        int length = Clip.Samples;
        while (true)
        {
            if (_position == length)
            {
                if (!Loop)
                {
                    Dispose();
                    return;
                }
                _position = 0;
            }
            int n = _stream.Read(_scratch.AsSpan(0, Math.Min(length - _position, _scratch.Length)));
            if (n == 0)
            {
                if (_stream.Failure is { } failure)
                {
                    EngineLog.Warning("Microphone: the capture ended by itself: " + failure + ".");
                    Dispose();
                }
                return;
            }
            Clip.WriteCaptured(_scratch.AsSpan(0, n), _position);
            _position += n;
        }
    }
}
