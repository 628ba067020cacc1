namespace Platform.Engine;

/// <summary>The app's preference store: "prefs.json" in the persistent data folder, opened on first use.</summary>
public static class Preferences
{
    public const string FileName = "prefs.json";

    static PreferenceStore? s_store;

    public static PreferenceStore Store
    {
        get => s_store ??= new PreferenceStore(Path.Combine(Folders.PersistentData, FileName));
        set => s_store = value;
    }

    public static bool HasKey(string key) => Store.HasKey(key);

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);

    public static float GetFloat(string key, float defaultValue = 0) => Store.GetFloat(key, defaultValue);

    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);

    public static void SetInt(string key, int value) => Store.SetInt(key, value);

    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);

    public static void SetString(string key, string value) => Store.SetString(key, value);

    public static void DeleteKey(string key) => Store.DeleteKey(key);

    public static void DeleteAll() => Store.DeleteAll();

    public static void Save() => Store.Save();

    /// <summary>Saves the store if it was opened; one never opened has nothing to write.</summary>
    internal static void SaveIfOpen() => s_store?.Save();

    /// <summary>Forgets the open store (tests point the folders elsewhere, then reopen).</summary>
    public static void Close()
    {
        s_store = null;
    }
}
