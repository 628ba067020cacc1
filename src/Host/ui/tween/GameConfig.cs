using Host.Content;
using Platform.Engine;
using Solvane.PokerTween;

namespace Host.UI;

/// <summary>
/// The scene's loader and cache of tween clips and group clips, by the bare key a caller gives.
/// Clips and groups share the one cache, so a key names one asset until the cache is cleared: the
/// other kind under that key is a type error. Only found assets are cached; a miss is tried again
/// at the next request. The "Game" scene carries one from its creation. Main thread only.
/// </summary>
public sealed class GameConfig : Behaviour
{
    public const string TweenFolder = "Assets/Arts/Config/RunTime/TweenAnimation/";
    public const string GroupFolder = "Assets/Arts/Config/RunTime/TweenAnimation/GroupAnimation/";
    public const string Extension = ".asset";

    static GameConfig()
    {
        ConfigAssets.RegisterReader(TweenClipReader.ReadClip);
        ConfigAssets.RegisterReader(static (path, bytes) => TweenClipReader.ReadGroup(path, bytes, ConfigAssets.Load<TAnimData>));
    }

    /// <summary>The most recently created one; a destroyed one stays registered until another is made.</summary>
    public static GameConfig? Instance { get; private set; }

    /// <summary>Key to loaded clip or group clip.</summary>
    public Dictionary<string, ConfigAsset> tweenAnimsCache { get; } = new(StringComparer.Ordinal);

    /// <summary>The clip at the tween folder + key + ".asset", or null. The key is used as it is.</summary>
    public T? GetTweenConfig<T>(string key) where T : ConfigAsset => Lookup<T>(key, TweenFolder);

    /// <summary>The group clip at the group folder + key + ".asset", or null.</summary>
    public T? GetGroupConfig<T>(string key) where T : ConfigAsset => Lookup<T>(key, GroupFolder);

    /// <summary>Empties the cache: the next request for any key loads again.</summary>
    public void ClearTweenCache() => tweenAnimsCache.Clear();

    /// <summary>Creation hook: registers this one as <see cref="Instance"/>.</summary>
    protected override void Awake() => Instance = this;

    /// <summary>Forgets the registered one (tests that need a scene without one).</summary>
    internal static void ForgetInstance() => Instance = null;

    T? Lookup<T>(string key, string folder) where T : ConfigAsset
    {
        ArgumentNullException.ThrowIfNull(key);
        if (tweenAnimsCache.TryGetValue(key, out var cached))
        {
            // An asset unloaded since counts as missing until the cache is cleared.
            if (!cached.IsAlive)
            {
                return null;
            }
            return cached as T ?? throw new InvalidCastException(
                $"The tween key '{key}' holds a {cached.GetType().Name}, not a {typeof(T).Name}.");
        }
        var asset = ConfigAssets.Load<T>(folder + key + Extension);
        if (asset is not null)
        {
            tweenAnimsCache[key] = asset;
        }
        return asset;
    }
}
