using Norvale;
using Parcelio;
using Platform.Engine;

namespace Host.Content;

/// <summary>
/// Config assets by asset path ("Assets/Arts/Config/RunTime/TweenAnimation/CoinFly.asset"), read
/// into their types by the reader each type registers. The bytes come from <see cref="Source"/>:
/// by default the content facade's config-asset loading (<see cref="VersionManager.LoadConfigBytes"/>),
/// which reads the bundles the framework knows (packaged and downloaded) through the asset cache,
/// so the handles go back with the cache's other loads. Main thread only.
/// </summary>
public static class ConfigAssets
{
    /// <summary>The longest config asset read; anything longer is refused unread.</summary>
    public const int MaxAssetBytes = 1 << 20;

    static readonly Dictionary<Type, Func<string, byte[], ConfigAsset>> s_readers = new();

    /// <summary>The bytes of the asset at a path, or null when there is none.</summary>
    public static Func<string, byte[]?> Source { get; set; } = VersionManager.LoadConfigBytes;

    /// <summary>Makes a type loadable: the reader gets the asset path and its bytes and throws <see cref="FormatException"/> on bad ones.</summary>
    public static void RegisterReader<T>(Func<string, byte[], T> reader) where T : ConfigAsset
    {
        ArgumentNullException.ThrowIfNull(reader);
        s_readers[typeof(T)] = reader;
    }

    /// <summary>The asset at the path read as a T, or null (logged when it exists but cannot be read as one).</summary>
    public static T? Load<T>(string assetPath) where T : ConfigAsset
    {
        ArgumentNullException.ThrowIfNull(assetPath);
        if (!s_readers.TryGetValue(typeof(T), out var reader))
        {
            throw new InvalidOperationException($"No reader is registered for config assets of type {typeof(T).Name}.");
        }
        var bytes = Source(assetPath);
        if (bytes is null)
        {
            return null;
        }
        if (bytes.Length > MaxAssetBytes)
        {
            EngineLog.Error($"Config asset '{assetPath}' is {bytes.Length} bytes, over the {MaxAssetBytes} a config asset may have.");
            return null;
        }
        try
        {
            return reader(assetPath, bytes) as T;
        }
        catch (FormatException e)
        {
            EngineLog.Error($"Config asset '{assetPath}' is not a readable {typeof(T).Name}: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// A source over the older loader's bundles when its table, once read, lists the path;
    /// else the content's bundles. The table is not read for this: reading it where none was shipped
    /// logs and reports a fault, which a clip lookup must not cause.
    /// </summary>
    public static byte[]? FromOlderLoaders(string assetPath)
    {
        if (ZentiroAssetbundleConfig.s_instantce is { } table && table.HasAsset(assetPath) && ResourceManager.LoadAsync(assetPath, string.Empty) is TextAsset text)
        {
            return text.Bytes;
        }
        if (!Versions.Contains(assetPath))
        {
            return null;
        }
        // The handle goes at once: the bytes are the reader's now.
        var handle = Asset.Load(assetPath, typeof(TextAsset));
        if (handle is null)
        {
            return null;
        }
        var bytes = (handle.asset as TextAsset)?.Bytes;
        handle.Release();
        return bytes;
    }
}
