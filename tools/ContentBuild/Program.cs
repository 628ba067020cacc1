namespace ContentBuild;

/// <summary>
/// contentbuild [--source DIR] [--out DIR] [--platform NAME] [--timestamp N] [--key PEM]
/// Builds the packaged folder and the content server's tree from a content source, signed.
/// </summary>
public static class Program
{
    const string Usage = "usage: ContentBuild [--source DIR] [--out DIR] [--platform NAME] [--timestamp N] [--key PEM]\n"
        + "  --source DIR     content source folder with content.json (default content/sample)\n"
        + "  --out DIR        output folder for package/, server/ and build-state.json (default out/content)\n"
        + "  --platform NAME  content server platform folder (default Nonsupport)\n"
        + "  --timestamp N    fixed timestamp (default: the last build's, raised when anything changed)\n"
        + "  --key PEM        the publisher's P-256 private key file that signs the build (default: the development key)";

    public static int Main(string[] args)
    {
        string source = Path.Combine("content", "sample");
        string output = Path.Combine("out", "content");
        string platform = "Nonsupport";
        long? timestamp = null;
        string? keyPath = null;
        for (int i = 0; i < args.Length; i++)
        {
            string Value()
            {
                if (i + 1 >= args.Length)
                {
                    throw new ArgumentException($"{args[i]} needs a value.");
                }
                return args[++i];
            }

            try
            {
                switch (args[i])
                {
                    case "--source": source = Value(); break;
                    case "--out": output = Value(); break;
                    case "--platform": platform = Value(); break;
                    case "--key": keyPath = Value(); break;
                    case "--timestamp":
                        timestamp = long.TryParse(Value(), out long t) && t >= 0 ? t : throw new ArgumentException("--timestamp needs a whole number of 0 or more.");
                        break;
                    case "-h" or "--help":
                        Console.WriteLine(Usage);
                        return 0;
                    default:
                        throw new ArgumentException($"Unknown option {args[i]}.");
                }
            }
            catch (ArgumentException e)
            {
                Console.Error.WriteLine(e.Message);
                Console.Error.WriteLine(Usage);
                return 2;
            }
        }

        try
        {
            var result = ContentBuilder.Build(new ContentBuildOptions
            {
                SourceFolder = source,
                OutputFolder = output,
                Platform = platform,
                Timestamp = timestamp,
                SigningKeyPem = keyPath is null ? null : File.ReadAllText(keyPath),
                Log = static line => Console.Error.WriteLine("note: " + line),
            });
            Console.WriteLine($"timestamp {result.Timestamp}{(result.Changed ? " (new)" : " (unchanged)")}");
            Console.WriteLine($"package  {result.PackageFolder}");
            Console.WriteLine($"server   {result.ServerPlatformFolder}");
            foreach (var bundle in result.Bundles)
            {
                Console.WriteLine($"  {bundle.FileName}  {bundle.Size} bytes  {bundle.Assets.Count} assets  group {bundle.Group}{(bundle.Shipped ? ", shipped" : string.Empty)}");
            }
            Console.WriteLine($"{result.Written.Count} written, {result.Unchanged.Count} unchanged, {result.Removed.Count} removed");
            return 0;
        }
        catch (ContentBuildException e)
        {
            Console.Error.WriteLine("error: " + e.Message);
            return 1;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("error: " + e.Message);
            return 1;
        }
    }
}
