using System.Diagnostics;
using System.Globalization;

namespace Bench.Shapes;

/// <summary>
/// The one timing harness the binding comparison's programs share (linked into each), so every
/// runtime is measured by the same loop, clock and statistics. Each measured shape prints one line:
/// <c>shape &lt;TAB&gt; median ns per call &lt;TAB&gt; managed bytes allocated per call &lt;TAB&gt; every sample, comma-separated</c>.
/// Lines that start with '#' describe the run. bench/compare reads these lines; a person can too.
/// </summary>
public static class ShapeTimer
{
    /// <summary>Timed runs per hot shape; the median is over these.</summary>
    const int Runs = 7;

    /// <summary>Frames timed per frame shape, one call each.</summary>
    const int Frames = 60;

    /// <summary>The app's frame at 30 frames a second.</summary>
    static readonly TimeSpan FrameTime = TimeSpan.FromMilliseconds(33);

    /// <summary>How long one timed run of a hot shape lasts, about.</summary>
    static readonly TimeSpan RunTime = TimeSpan.FromMilliseconds(50);

    /// <summary>How long a hot shape runs untimed first, so tiered compilation has settled.</summary>
    static readonly TimeSpan WarmTime = TimeSpan.FromMilliseconds(200);

    /// <summary>
    /// Written between two frame samples to push the caller's code and data out of every cache
    /// level, as a frame's drawing and other work do in the app: four times the bench machine's
    /// 8 MiB last-level cache.
    /// </summary>
    static readonly byte[] Evictor = new byte[32 << 20];

    /// <summary>Stopwatch ticks in ns, read raw: TimeSpan would round a single call to 100 ns.</summary>
    static readonly double NanosecondsPerTick = 1e9 / Stopwatch.Frequency;

    /// <summary>A description line ("# key: value").</summary>
    public static void Describe(string key, string value) => Console.WriteLine($"# {key}: {value}");

    /// <summary>
    /// Times a hot loop. <paramref name="loop"/> makes the given number of calls of the shape (a
    /// host loop, or one call into a script loop of that length); the figure is per call.
    /// </summary>
    public static void Hot(string shape, Action<int> loop)
    {
        ArgumentNullException.ThrowIfNull(loop);
        int calls = Calibrate(loop);
        var warm = Stopwatch.StartNew();
        while (warm.Elapsed < WarmTime)
        {
            loop(calls);
        }
        var samples = new double[Runs];
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        for (int r = 0; r < Runs; r++)
        {
            long start = Stopwatch.GetTimestamp();
            loop(calls);
            samples[r] = Stopwatch.GetElapsedTime(start).TotalNanoseconds / calls;
        }
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        Print(shape, samples, (double)allocated / ((long)Runs * calls));
    }

    /// <summary>
    /// Times one call a frame, as the app makes its entry call: each sample is a single call after
    /// the caches were flushed and the process waited out the rest of a 33 ms frame. Cold memory
    /// and the wake from the wait weigh on every part of it, the clock reads and the delegate
    /// included, so time an empty call the same way beside it: that is the floor under the figure.
    /// </summary>
    public static void PerFrame(string shape, Action call)
    {
        ArgumentNullException.ThrowIfNull(call);
        call();
        var samples = new double[Frames];
        long allocated = 0;
        long frameStart = Stopwatch.GetTimestamp();
        for (int f = 0; f < Frames; f++)
        {
            Evict();
            var rest = FrameTime - Stopwatch.GetElapsedTime(frameStart);
            if (rest > TimeSpan.Zero)
            {
                Thread.Sleep(rest);
            }
            frameStart = Stopwatch.GetTimestamp();
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            call();
            long end = Stopwatch.GetTimestamp();
            allocated += GC.GetAllocatedBytesForCurrentThread() - bytes;
            samples[f] = (end - start) * NanosecondsPerTick;
        }
        Print(shape, samples, (double)allocated / Frames);
    }

    /// <summary>The call count that makes one run last about <see cref="RunTime"/>.</summary>
    static int Calibrate(Action<int> loop)
    {
        int calls = 1000;
        while (true)
        {
            long start = Stopwatch.GetTimestamp();
            loop(calls);
            var took = Stopwatch.GetElapsedTime(start);
            if (took >= RunTime / 8 || calls >= int.MaxValue / 16)
            {
                double scaled = calls * (RunTime / took);
                return (int)Math.Clamp(scaled, 1000, int.MaxValue / 2);
            }
            calls *= 8;
        }
    }

    static void Evict()
    {
        // One write per cache line makes every line dirty, so the caches must give up what they held.
        var buffer = Evictor;
        for (int i = 0; i < buffer.Length; i += 64)
        {
            buffer[i]++;
        }
    }

    static void Print(string shape, double[] samples, double bytesPerCall)
    {
        var sorted = (double[])samples.Clone();
        Array.Sort(sorted);
        double median = sorted.Length % 2 == 1
            ? sorted[sorted.Length / 2]
            : (sorted[(sorted.Length / 2) - 1] + sorted[sorted.Length / 2]) / 2;
        var all = string.Join(',', Array.ConvertAll(samples, s => s.ToString("F1", CultureInfo.InvariantCulture)));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{shape}\t{median:F1}\t{bytesPerCall:F1}\t{all}"));
    }
}
