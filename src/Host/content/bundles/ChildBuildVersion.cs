using System.Text.Json.Serialization;

namespace Parcelio;

/// <summary>A child manifest of a split build: merged on the device into the manifest named <see cref="build"/>.</summary>
public sealed class ChildBuildVersion : BuildVersion
{
    // After the four inherited fields, as the versions file lists them.
    [JsonPropertyOrder(1)]
    public string build = string.Empty;

    [JsonPropertyOrder(1)]
    public string groupName = string.Empty;
}
