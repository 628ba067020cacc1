using System.Collections.Concurrent;
using System.Diagnostics;
using CsCheck;

namespace ContentFuzz;

/// <summary>
/// Feeds one reader mutated inputs for a while (CsCheck draws them, on as many threads as the
/// reader allows), keeps the first input of each kind of crash, shrinks it, and writes it out.
/// A crash does not stop the run: the point is to count them.
/// </summary>
public static class FuzzRun
{
    // Shrinking one crash may run the reader this many times.
    const int ShrinkBudget = 4000;

    public static Outcome Run(IFuzzTarget target, int seconds, string? seed, string outputFolder, Action<string> log)
    {
        var outcome = new Outcome { Target = target.Name };
        var crashes = new ConcurrentDictionary<string, Crash>(StringComparer.Ordinal);
        var clock = Stopwatch.StartNew();
        try
        {
            Sample(target, seconds, seed, outcome, crashes, log);
        }
        catch (CsCheckException e)
        {
            // A reader that exhausts memory can starve the generator on another thread too; what
            // was found up to there still counts.
            log($"{target.Name}: the run stopped early: {e.InnerException?.GetType().Name ?? e.Message}");
            outcome.StoppedEarly = true;
        }
        outcome.Seconds = clock.Elapsed.TotalSeconds;
        GC.Collect();

        int number = 0;
        foreach (var crash in crashes.Values.OrderBy(c => c.Signature, StringComparer.Ordinal))
        {
            Shrink(target, crash);
            Save(outputFolder, target.Name, ++number, crash);
        }
        return outcome;
    }

    static void Sample(IFuzzTarget target, int seconds, string? seed, Outcome outcome, ConcurrentDictionary<string, Crash> crashes, Action<string> log)
    {
        target.Inputs.Sample(input =>
        {
            Interlocked.Increment(ref outcome.Tried);
            var failure = Failure.Run(target, input, out bool accepted);
            if (failure is null)
            {
                Interlocked.Increment(ref accepted ? ref outcome.Accepted : ref outcome.Refused);
                return;
            }
            Interlocked.Increment(ref outcome.Crashed);
            var found = new Crash { Signature = failure.Value.Signature, Input = input, Detail = failure.Value.Detail };
            if (crashes.TryAdd(found.Signature, found))
            {
                log($"{target.Name}: new crash {found.Signature}");
            }
            Interlocked.Increment(ref crashes[found.Signature].Count);
        }, writeLine: _ => { }, seed: seed, iter: long.MaxValue, time: seconds, threads: target.Threads);
    }

    /// <summary>Removes ever smaller chunks of the input while the same crash still comes of it.</summary>
    static void Shrink(IFuzzTarget target, Crash crash)
    {
        var input = crash.Input;
        int runs = 0;
        for (int chunk = Math.Max(1, input.Length / 2); chunk >= 1 && runs < ShrinkBudget; chunk /= 2)
        {
            for (int at = 0; at + chunk <= input.Length && runs < ShrinkBudget;)
            {
                var candidate = new byte[input.Length - chunk];
                input.AsSpan(0, at).CopyTo(candidate);
                input.AsSpan(at + chunk).CopyTo(candidate.AsSpan(at));
                runs++;
                var failure = Failure.Run(target, candidate, out _);
                if (failure is not null && failure.Value.Signature == crash.Signature)
                {
                    input = candidate;
                    crash.Detail = failure.Value.Detail;
                }
                else
                {
                    at += chunk;
                }
            }
        }
        crash.Input = input;
    }

    static void Save(string outputFolder, string target, int number, Crash crash)
    {
        var folder = Path.Combine(outputFolder, target);
        Directory.CreateDirectory(folder);
        var stem = Path.Combine(folder, $"crash-{number:D2}");
        File.WriteAllBytes(stem + ".bin", crash.Input);
        File.WriteAllText(stem + ".txt", $"{crash.Signature}\n{crash.Count} inputs\n\n{crash.Detail}\n");
    }
}
