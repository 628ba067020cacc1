namespace ContentBuild;

/// <summary>What to build and where.</summary>
public sealed class ContentBuildOptions
{
    /// <summary>The content source folder (holds "content.json").</summary>
    public required string SourceFolder { get; init; }

    /// <summary>The output folder: "package", "server" and the build state go here.</summary>
    public required string OutputFolder { get; init; }

    /// <summary>The content server's platform folder, under which the server tree is written.</summary>
    public string Platform { get; init; } = "Nonsupport";

    /// <summary>A fixed timestamp for this build; null: the last build's, raised when anything changed.</summary>
    public long? Timestamp { get; init; }

    /// <summary>
    /// The publisher's P-256 private key (PEM) that signs the versions list and the package's list
    /// of files; null signs with the development key, which only development builds of the app trust.
    /// </summary>
    public string? SigningKeyPem { get; init; }

    /// <summary>Receives the build's notes (empty bundles, removed files); null: none.</summary>
    public Action<string>? Log { get; init; }

    public string PackageFolder => Path.Combine(OutputFolder, "package");

    public string ServerFolder => Path.Combine(OutputFolder, "server");

    public string ServerPlatformFolder => Path.Combine(ServerFolder, Platform);

    public string StatePath => Path.Combine(OutputFolder, "build-state.json");
}
