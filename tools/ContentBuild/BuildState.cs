using System.Text.Json;
using System.Text.Json.Serialization;

namespace ContentBuild;

/// <summary>
/// What the last build in an output folder was made from, so the next one can tell whether anything
/// changed: the timestamp, a digest of every input, and each manifest's version with a digest of
/// its content. Its presence also marks the output folder as the tool's own, which it may prune.
/// </summary>
public sealed class BuildState
{
    static readonly JsonSerializerOptions s_options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        WriteIndented = true,
        NewLine = "\n",
    };

    public long Timestamp { get; set; }

    public string InputDigest { get; set; } = string.Empty;

    public SortedDictionary<string, ManifestState> Manifests { get; set; } = new(StringComparer.Ordinal);

    /// <summary>The state of the last build, or null when there was none (or it cannot be read).</summary>
    public static BuildState? Load(string path)
    {
        if (!File.Exists(path))
        {
            return null;
        }
        try
        {
            var state = JsonSerializer.Deserialize<BuildState>(File.ReadAllBytes(path), s_options);
            if (state is not null)
            {
                state.Manifests = new SortedDictionary<string, ManifestState>(state.Manifests ?? new(), StringComparer.Ordinal);
            }
            return state;
        }
        catch (JsonException e)
        {
            throw new ContentBuildException($"{path} is not a build state this tool wrote ({e.Message}); delete it to start the timestamps afresh.", e);
        }
    }

    public byte[] ToBytes() => JsonSerializer.SerializeToUtf8Bytes(this, s_options);

    public sealed class ManifestState
    {
        public int Version { get; set; }

        public string Digest { get; set; } = string.Empty;

        [JsonIgnore]
        public bool IsKnown => Digest.Length > 0;
    }
}
