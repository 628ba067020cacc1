using Platform.Engine;

namespace Platform.Tests.Engine;

public sealed class PreferenceStoreTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("prefs-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    string FilePath => Path.Combine(_dir, "prefs.json");

    [Fact]
    public void Saved_values_survive_a_new_store_on_the_same_file_with_their_types()
    {
        var store = new PreferenceStore(FilePath);
        store.SetInt("count", 3);
        store.SetFloat("volume", 0.75f);
        store.SetString("name", "Juan \"dela\" Cruz ñ");
        store.SetInt("gone", 1);
        store.DeleteKey("gone");
        store.Save();

        var reopened = new PreferenceStore(FilePath);
        Assert.Equal(3, reopened.GetInt("count"));
        Assert.Equal(0.75f, reopened.GetFloat("volume"));
        Assert.Equal("Juan \"dela\" Cruz ñ", reopened.GetString("name"));
        Assert.False(reopened.HasKey("gone"));
        // A key read as another type answers the default.
        Assert.Equal(-1, reopened.GetInt("name", -1));
    }

    [Fact]
    public void A_crash_during_a_save_leaves_the_last_saved_values()
    {
        var store = new PreferenceStore(FilePath);
        store.SetString("token", "first");
        store.Save();
        // What a kill halfway through the next save leaves behind: a partial temporary file.
        File.WriteAllText(FilePath + ".tmp", "{\"token\": {\"str");

        var reopened = new PreferenceStore(FilePath);
        Assert.Equal("first", reopened.GetString("token"));
        reopened.SetString("token", "second");
        reopened.Save();
        Assert.Equal("second", new PreferenceStore(FilePath).GetString("token"));
    }

    [Fact]
    public void A_corrupt_file_is_moved_aside_and_the_store_starts_empty()
    {
        File.WriteAllText(FilePath, "not json at all");
        using var log = EngineLog.Capture();
        var store = new PreferenceStore(FilePath);
        Assert.Equal(0, store.Count);
        Assert.False(File.Exists(FilePath));
        Assert.Single(Directory.GetFiles(_dir, "prefs.json.corrupt-*"));
        Assert.True(log.Contains(LogType.Warning, "could not be read"));
    }

    [Fact]
    public void Delete_all_clears_and_persists()
    {
        var store = new PreferenceStore(FilePath);
        store.SetInt("a", 1);
        store.Save();
        store.DeleteAll();
        store.Save();
        Assert.False(new PreferenceStore(FilePath).HasKey("a"));
    }
}
