using System.Numerics;
using System.Text;
using Host.Content;
using Host.UI;
using Platform.Engine;

namespace Host.Tests.UI.Tween;

/// <summary>
/// A headless engine with a scene GameConfig whose clips come from memory: <see cref="Clip"/> and
/// <see cref="Group"/> store JSON under a key, and every load the cache asks for is counted. The
/// log is captured; disposing puts the config-asset source back.
/// </summary>
internal sealed class TweenClipFixture : IDisposable
{
    readonly Func<string, byte[]?> _previousSource = ConfigAssets.Source;
    readonly bool _logWas = EngineLog.Enabled;

    public TweenClipFixture()
    {
        EngineLog.Enabled = true;
        Host = EngineHost.CreateHeadless();
        Log = EngineLog.Capture();
        ConfigAssets.Source = Read;
        Config = new Node("GameConfig").AddComponent<GameConfig>();
    }

    public EngineHost Host { get; }

    public LogCapture Log { get; }

    public GameConfig Config { get; }

    public Dictionary<string, string> Files { get; } = new(StringComparer.Ordinal);

    public List<string> Reads { get; } = new();

    public void Clip(string key, string json) => Files[GameConfig.TweenFolder + key + GameConfig.Extension] = json;

    public void Group(string key, string json) => Files[GameConfig.GroupFolder + key + GameConfig.Extension] = json;

    /// <summary>A clip of one entry; the entry's JSON fields are given as they are written in a clip.</summary>
    public void OneEntry(string key, string entry, bool child = false) =>
        Clip(key, child ? $$"""{ "anims": [], "childAnims": [ {{entry}} ] }""" : $$"""{ "anims": [ {{entry}} ] }""");

    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    byte[]? Read(string assetPath)
    {
        Reads.Add(assetPath);
        return Files.TryGetValue(assetPath, out var json) ? Encoding.UTF8.GetBytes(json) : null;
    }

    public void Dispose()
    {
        ConfigAssets.Source = _previousSource;
        Log.Dispose();
        EngineLog.Enabled = _logWas;
    }
}
