using Platform.Engine;
using Solvane.SDK;

namespace Host.Bridges;

/// <summary>Lookup over the service configuration, read once per process; the first pair of a key wins.</summary>
public static class ThirdPartyConst
{
    static Dictionary<string, string>? s_sdkCfgDataMap;

    public static bool TryGetValue(string key, out string val)
    {
        if (s_sdkCfgDataMap is null)
        {
            // The map exists before the asset is read, so a missing asset fails this first lookup
            // only, and every later lookup answers false.
            s_sdkCfgDataMap = new Dictionary<string, string>(StringComparer.Ordinal);
            var asset = Resources.Load<TextAsset>(SDKConfigData.ResourcePath)
                ?? throw new InvalidOperationException($"The service configuration '{SDKConfigData.ResourcePath}' is missing.");
            foreach (var pair in SDKConfigData.Parse(asset.Text).sdkConfigInfo)
            {
                s_sdkCfgDataMap.TryAdd(pair.key, pair.val);
            }
        }
        return s_sdkCfgDataMap.TryGetValue(key, out val!);
    }

    /// <summary>Forgets the map so the next lookup reads the asset again (tests).</summary>
    internal static void Reset() => s_sdkCfgDataMap = null;
}
