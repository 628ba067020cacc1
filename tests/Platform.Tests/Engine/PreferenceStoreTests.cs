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
        store.SetInt("count", 1);
        store.Save();
        var saved = File.ReadAllBytes(FilePath);

        // The next save dies after half its bytes have reached the disk.
        store.SetString("token", "second");
        store.SetInt("count", 2);
        store.WrapSaveStream = file => new FailingHalfway(file, saved.Length / 2);
        Assert.Throws<IOException>(store.Save);

        Assert.Equal(saved, File.ReadAllBytes(FilePath));
        Assert.Equal(["prefs.json"], Directory.GetFiles(_dir).Select(Path.GetFileName));
        var reopened = new PreferenceStore(FilePath);
        Assert.Equal("first", reopened.GetString("token"));
        Assert.Equal(1, reopened.GetInt("count"));

        // What failed is still to be saved; the next save that works writes it.
        store.WrapSaveStream = null;
        store.Save();
        Assert.Equal("second", new PreferenceStore(FilePath).GetString("token"));
    }

    [Fact]
    public void A_save_leaves_a_file_named_like_a_temporary_alone()
    {
        File.WriteAllText(FilePath + ".tmp", "someone else's");
        var store = new PreferenceStore(FilePath);
        store.SetInt("a", 1);
        store.Save();
        Assert.Equal("someone else's", File.ReadAllText(FilePath + ".tmp"));
        Assert.Equal(2, Directory.GetFiles(_dir).Length);
    }

    [Theory]
    [InlineData("not json at all")]
    [InlineData("[1, 2]")]
    [InlineData("\"text\"")]
    [InlineData("{\"kept\": {\"int\": 1}")]
    [InlineData("")]
    public void A_file_that_is_not_a_json_object_is_moved_aside_and_the_store_starts_empty(string text)
    {
        File.WriteAllText(FilePath, text);
        using var log = EngineLog.Capture();
        var store = new PreferenceStore(FilePath);
        Assert.Equal(0, store.Count);
        Assert.False(File.Exists(FilePath));
        Assert.Single(Directory.GetFiles(_dir, "prefs.json.corrupt-*"));
        Assert.True(log.Contains(LogType.Warning, "could not be read"));
    }

    [Theory]
    [InlineData("\"bad\": 5")]
    [InlineData("\"bad\": {\"int\": \"five\"}")]
    [InlineData("\"bad\": {\"int\": 99999999999}")]
    [InlineData("\"bad\": {\"int\": 1.5}")]
    [InlineData("\"bad\": {\"float\": \"loud\"}")]
    [InlineData("\"bad\": {\"string\": 7}")]
    [InlineData("\"bad\": {\"colour\": \"red\"}")]
    public void An_entry_that_does_not_read_is_dropped_by_name_and_the_others_are_kept(string badEntry)
    {
        var text = "{\"first\": {\"int\": 3}, " + badEntry + ", \"last\": {\"string\": \"ok\"}, \"volume\": {\"float\": 0.5}}";
        File.WriteAllText(FilePath, text);
        using var log = EngineLog.Capture();

        var store = new PreferenceStore(FilePath);

        Assert.Equal(3, store.GetInt("first"));
        Assert.Equal("ok", store.GetString("last"));
        Assert.Equal(0.5f, store.GetFloat("volume"));
        Assert.False(store.HasKey("bad"));
        Assert.Equal(3, store.Count);
        Assert.Equal(text, File.ReadAllText(FilePath));
        Assert.Empty(Directory.GetFiles(_dir, "prefs.json.corrupt-*"));
        Assert.True(log.Contains(LogType.Warning, "dropped 1 entry that could not be read: bad."));
    }

    [Fact]
    public void A_file_that_starts_with_a_byte_order_mark_reads_whole()
    {
        var store = new PreferenceStore(FilePath);
        store.SetString("name", "Ñino");
        store.SetInt("count", 2);
        store.Save();
        File.WriteAllBytes(FilePath, [0xEF, 0xBB, 0xBF, .. File.ReadAllBytes(FilePath)]);
        using var log = EngineLog.Capture();

        var reopened = new PreferenceStore(FilePath);

        Assert.Equal("Ñino", reopened.GetString("name"));
        Assert.Equal(2, reopened.GetInt("count"));
        Assert.Empty(log.Entries);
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

    /// <summary>Passes the first bytes through to the file, then fails as a full disk would.</summary>
    sealed class FailingHalfway(Stream inner, int allowed) : Stream
    {
        int _left = allowed;

        public override bool CanRead => false;

        public override bool CanSeek => false;

        public override bool CanWrite => true;

        public override long Length => throw new NotSupportedException();

        public override long Position
        {
            get => throw new NotSupportedException();
            set => throw new NotSupportedException();
        }

        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            int now = Math.Min(_left, buffer.Length);
            inner.Write(buffer[..now]);
            inner.Flush();
            _left -= now;
            if (now < buffer.Length)
            {
                throw new IOException("No space left on device");
            }
        }

        public override void Flush() => inner.Flush();

        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();
    }
}
