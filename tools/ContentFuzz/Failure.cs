using System.Diagnostics;

namespace ContentFuzz;

/// <summary>
/// Runs one input and tells a crash from a documented refusal: an exception other than the
/// reader's own error, or more time or memory than any sound input of this size needs.
/// </summary>
public static class Failure
{
    // Far above what the readers need for the seeds (a few MB at most), far below what a reader
    // that trusts a forged size takes.
    public const long MaxAllocatedBytes = 256L * 1024 * 1024;
    public static readonly TimeSpan MaxTime = TimeSpan.FromSeconds(3);

    /// <summary>Null when the run was sound; otherwise the crash's signature and detail.</summary>
    public static (string Signature, string Detail)? Run(IFuzzTarget target, byte[] input, out bool accepted)
    {
        accepted = false;
        long before = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        Exception? thrown = null;
        try
        {
            accepted = target.Run(input);
        }
        catch (Exception e)
        {
            thrown = e;
        }
        // Exhaustion wins over the exception it often ends in (a huge buffer, then a short read).
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        string then = thrown is null ? string.Empty : ", then " + thrown.GetType().Name;
        if (allocated > MaxAllocatedBytes)
        {
            return ("exhaustion: memory" + then, $"{allocated:N0} bytes allocated for a {input.Length:N0}-byte input\n\n{thrown}");
        }
        if (clock.Elapsed > MaxTime)
        {
            return ("exhaustion: time" + then, $"{clock.Elapsed.TotalSeconds:F1} s for a {input.Length:N0}-byte input\n\n{thrown}");
        }
        return thrown is null ? null : (SignatureOf(thrown), thrown.ToString());
    }

    /// <summary>The exception's type and the first frame of the app's own code that it passed.</summary>
    static string SignatureOf(Exception e)
    {
        var frames = (e.StackTrace ?? string.Empty).Split('\n');
        foreach (var raw in frames)
        {
            var frame = raw.Trim();
            if (frame.StartsWith("at Platform.", StringComparison.Ordinal) || frame.StartsWith("at Parcelio.", StringComparison.Ordinal) || frame.StartsWith("at Host.", StringComparison.Ordinal))
            {
                int paren = frame.IndexOf('(');
                return e.GetType().Name + " " + (paren > 0 ? frame[3..paren] : frame[3..]);
            }
        }
        return e.GetType().Name;
    }
}
