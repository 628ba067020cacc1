using System.Diagnostics;

namespace Parcelio;

/// <summary>
/// The one token bucket every running transfer draws from, so that together they never take more
/// than the cap. Units: bytes, and bytes per second (a MiB is 2^20 bytes; the app's cap of 4194304
/// bytes per second is 4 MiB/s). Tokens flow in continuously at the rate; an idle bucket banks at
/// most <see cref="BurstSeconds"/> of the rate, so a batch can never start with more than that
/// ahead. A transfer takes a read's worth before it reads (going into debt when the bucket is short)
/// and waits until the debt is paid, which keeps every byte inside the cap whatever the number of
/// transfers, and hands back what the read did not use.
/// </summary>
/// <remarks>
/// What must not change: tokens are taken before the read, never after (after, each running worker
/// could be one read over the cap at any moment); the refill is by elapsed time, never by a
/// window that restarts (a restarting window lets each window's start burst). Any thread; one lock.
/// </remarks>
public sealed class BandwidthBucket
{
    /// <summary>The most an idle bucket banks: this part of a second of the rate (about 16 ms).</summary>
    public const double BurstSeconds = 1.0 / 64;

    readonly object _gate = new();
    readonly Func<long> _timestamp;
    readonly double _ticksPerSecond;
    long _last;
    double _tokens;
    long _rate;
    bool _started;

    /// <param name="timestamp">The clock in ticks; the stopwatch's unless a test drives it.</param>
    /// <param name="ticksPerSecond">Ticks of <paramref name="timestamp"/> in a second.</param>
    public BandwidthBucket(Func<long>? timestamp = null, long ticksPerSecond = 0)
    {
        _timestamp = timestamp ?? Stopwatch.GetTimestamp;
        _ticksPerSecond = ticksPerSecond > 0 ? ticksPerSecond : Stopwatch.Frequency;
    }

    /// <summary>The most the bucket banks at a rate: <see cref="BurstSeconds"/> of it, and at least one read's worth.</summary>
    public static double Capacity(long bytesPerSecond) => Math.Max(bytesPerSecond * BurstSeconds, Download.ReadBufferSize);

    /// <summary>
    /// Takes <paramref name="bytes"/> at a cap of <paramref name="bytesPerSecond"/> (at least 1) and
    /// answers how long the caller waits before it may use them: zero while the bucket holds them.
    /// </summary>
    public TimeSpan Take(long bytes, long bytesPerSecond)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(bytesPerSecond, 1);
        lock (_gate)
        {
            Refill(bytesPerSecond);
            _tokens -= bytes;
            return _tokens >= 0 ? TimeSpan.Zero : TimeSpan.FromSeconds(-_tokens / bytesPerSecond);
        }
    }

    /// <summary>Gives back what was taken and not used (a short read, or a transfer that stopped before reading).</summary>
    public void Return(long bytes)
    {
        if (bytes <= 0)
        {
            return;
        }
        lock (_gate)
        {
            _tokens = Math.Min(Capacity(_rate), _tokens + bytes);
        }
    }

    /// <summary>Forgets everything: the next take finds a full bucket.</summary>
    public void Reset()
    {
        lock (_gate)
        {
            _started = false;
            _tokens = 0;
            _rate = 0;
        }
    }

    void Refill(long bytesPerSecond)
    {
        long now = _timestamp();
        double capacity = Capacity(bytesPerSecond);
        if (!_started)
        {
            _started = true;
            _tokens = capacity;
        }
        else
        {
            // Debt stays debt; only the credit is capped, so a changed rate never forgives bytes taken.
            _tokens = Math.Min(capacity, _tokens + (now - _last) / _ticksPerSecond * bytesPerSecond);
        }
        _last = now;
        _rate = bytesPerSecond;
    }
}
