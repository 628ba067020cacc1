using System.Text.Json;
using System.Text.Json.Serialization;

namespace ContentBuild;

/// <summary>
/// The build configuration of a content source, "content.json" at its root: the manifest's name,
/// the versions file's flags, the download groups and the bundle rules. docs/content-layout.md
/// describes every key. Unknown keys are refused, so a misspelt one does not pass unnoticed.
/// </summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class ContentConfig
{
    public const string FileName = "content.json";

    static readonly JsonSerializerOptions s_options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    public string Manifest { get; set; } = "Main";

    public string BundleExtension { get; set; } = ".bundle";

    public ContentFlags Flags { get; set; } = new();

    public List<GroupRule> Groups { get; set; } = new();

    public List<BundleRule> Bundles { get; set; } = new();

    public List<string> PreloadGroups { get; set; } = new();

    public List<string> PreloadAssets { get; set; } = new();

    /// <summary>Extra or replaced suffix-to-kind entries ("view.json" → "view").</summary>
    public Dictionary<string, string> Kinds { get; set; } = new();

    public static ContentConfig Load(string path)
    {
        if (!File.Exists(path))
        {
            throw new ContentBuildException($"The content source has no {FileName}: {path}");
        }
        try
        {
            var config = JsonSerializer.Deserialize<ContentConfig>(File.ReadAllBytes(path), s_options)
                ?? throw new ContentBuildException($"{path} is empty.");
            config.Flags ??= new ContentFlags();
            config.Groups ??= new List<GroupRule>();
            config.Bundles ??= new List<BundleRule>();
            config.PreloadGroups ??= new List<string>();
            config.PreloadAssets ??= new List<string>();
            config.Kinds ??= new Dictionary<string, string>();
            return config;
        }
        catch (JsonException e)
        {
            throw new ContentBuildException($"{path} is not a valid build configuration: {e.Message}", e);
        }
    }
}
