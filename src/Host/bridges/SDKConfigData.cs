using System.Text.Json;
using System.Text.Json.Serialization;

namespace Solvane.SDK;

/// <summary>The service configuration asset: an ordered list of key/value strings ("Data/SDKConfigData").</summary>
public sealed class SDKConfigData
{
    public const string ResourcePath = "Data/SDKConfigData";

    [JsonPropertyName("sdkConfigInfo")]
    public List<KeyValData> sdkConfigInfo { get; set; } = new();

    public static SDKConfigData Parse(string json)
    {
        return JsonSerializer.Deserialize(json, SDKConfigJson.Default.SDKConfigData) ?? new SDKConfigData();
    }
}

[JsonSerializable(typeof(SDKConfigData))]
internal sealed partial class SDKConfigJson : JsonSerializerContext
{
}
