using Platform.Engine;
using Platform.Scripting;

namespace Host.App;

/// <summary>
/// The typed preference store of the host and the scripts, over the engine's preferences. Every key
/// is stored as <see cref="Version"/> + key. Writes reach disk on <see cref="Save"/> or when the
/// engine flushes the store at the end of the run. Main thread only.
/// </summary>
[ScriptVisible]
public static class PersistentDataMgr
{
    /// <summary>Put in front of every key. Never changed by the host.</summary>
    [ScriptHidden]
    public static string Version { get; set; } = string.Empty;

    public static int GetInt(string key, int defaultValue) => Preferences.GetInt(Version + key, defaultValue);

    public static int GetInt(string key) => Preferences.GetInt(Version + key, 0);

    public static float GetFloat(string key) => Preferences.GetFloat(Version + key, 0f);

    public static float GetFloat(string key, float defaultValue) => Preferences.GetFloat(Version + key, defaultValue);

    public static string GetString(string key) => Preferences.GetString(Version + key, string.Empty);

    public static string GetString(string key, string defaultValue) => Preferences.GetString(Version + key, defaultValue);

    public static void SetInt(string key, int value) => Preferences.SetInt(Version + key, value);

    public static void SetFloat(string key, float value) => Preferences.SetFloat(Version + key, value);

    public static void SetString(string key, string value) => Preferences.SetString(Version + key, value);

    public static bool HasKey(string key) => Preferences.HasKey(Version + key);

    public static void DeleteKey(string key) => Preferences.DeleteKey(Version + key);

    /// <summary>Removes every key of the store, whatever its prefix (the Android layer's keys too).</summary>
    public static void DeleteAll() => Preferences.DeleteAll();

    public static void Save() => Preferences.Save();
}
