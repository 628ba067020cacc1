using System.Globalization;
using Platform.Engine;

namespace ContentFuzz;

/// <summary>
/// ContentFuzz [bundle|manifest|versions|view|all]... [--seconds N] [--seed S] [--out DIR]
/// Feeds the content readers mutated valid inputs for a while each and reports how many inputs it
/// tried and how many crashed the reader; each kind of crash is kept, shrunk, under the output folder.
/// </summary>
public static class Program
{
    const string Usage = "usage: ContentFuzz [bundle|manifest|versions|view|all]... [--seconds N] [--seed S] [--out DIR]\n"
        + "  --seconds N  time per reader (default 120)\n"
        + "  --seed S     a CsCheck seed, to draw the same inputs again\n"
        + "  --out DIR    where crashing inputs go (default out/fuzz)";

    static readonly string[] s_all = ["bundle", "manifest", "versions", "view"];

    public static int Main(string[] args)
    {
        var names = new List<string>();
        int seconds = 120;
        string? seed = null;
        string output = Path.Combine("out", "fuzz");
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--seconds" when i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out seconds) && seconds > 0:
                    i++;
                    break;
                case "--seed" when i + 1 < args.Length:
                    seed = args[++i];
                    break;
                case "--out" when i + 1 < args.Length:
                    output = args[++i];
                    break;
                case "all":
                    names.AddRange(s_all);
                    break;
                case var name when s_all.Contains(name):
                    names.Add(name);
                    break;
                default:
                    Console.Error.WriteLine(Usage);
                    return 2;
            }
        }
        if (names.Count == 0)
        {
            names.AddRange(s_all);
        }

        var scratch = Directory.CreateTempSubdirectory("contentfuzz-").FullName;
        try
        {
            Scratch.Folder = scratch;
            using var seeds = new Seeds(FindRepositoryRoot(), scratch);
            Folders.Configure(data: Path.Combine(scratch, "data"), cache: Path.Combine(scratch, "cache"), content: seeds.PackageFolder);
            // The readers log every refusal; millions of lines would only slow the run down.
            EngineLog.Enabled = false;
            var outcomes = new List<Outcome>();
            foreach (var name in names.Distinct())
            {
                IFuzzTarget target = name switch
                {
                    "bundle" => new BundleTarget(seeds.Bundles),
                    "manifest" => new ManifestTarget(seeds.ManifestFiles),
                    "versions" => new VersionsTarget(seeds.VersionsFiles),
                    _ => new ViewTarget(seeds.Views),
                };
                Console.WriteLine($"{name}: {seconds} s on {target.Threads} thread(s)");
                var outcome = FuzzRun.Run(target, seconds, seed, output, Console.WriteLine);
                outcomes.Add(outcome);
                Console.WriteLine($"{name}: {outcome.Tried:N0} inputs, {outcome.Accepted:N0} accepted, {outcome.Refused:N0} refused, {outcome.Crashed:N0} crashed");
            }
            Console.WriteLine();
            Console.WriteLine("| reader | seconds | inputs | accepted | refused | crashed | kinds of crash |");
            Console.WriteLine("|---|---|---|---|---|---|---|");
            foreach (var o in outcomes)
            {
                var folder = Path.Combine(output, o.Target);
                int kinds = Directory.Exists(folder) ? Directory.GetFiles(folder, "*.bin").Length : 0;
                Console.WriteLine($"| {o.Target} | {o.Seconds:F0}{(o.StoppedEarly ? " (stopped early)" : string.Empty)} | {o.Tried:N0} | {o.Accepted:N0} | {o.Refused:N0} | {o.Crashed:N0} | {kinds} |");
            }
            return outcomes.Any(o => o.Crashed > 0) ? 1 : 0;
        }
        finally
        {
            Directory.Delete(scratch, recursive: true);
        }
    }

    static string FindRepositoryRoot()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Host.slnx")))
            {
                return folder.FullName;
            }
        }
        return Directory.GetCurrentDirectory();
    }
}
