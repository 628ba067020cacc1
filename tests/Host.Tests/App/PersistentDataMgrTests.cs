using Host.App;
using Platform.Engine;

namespace Host.Tests.App;

public sealed class PersistentDataMgrTests : IDisposable
{
    readonly TempAppFolders _folders = new();

    public void Dispose()
    {
        PersistentDataMgr.Version = string.Empty;
        _folders.Dispose();
    }

    [Fact]
    public void A_fresh_store_answers_the_defaults()
    {
        Assert.Equal(0, PersistentDataMgr.GetInt("SvnVersionKey"));
        Assert.Equal(-1, PersistentDataMgr.GetInt("DeviceTimeStampKey", -1));
        Assert.Equal(0f, PersistentDataMgr.GetFloat("f"));
        Assert.Equal(2.5f, PersistentDataMgr.GetFloat("f", 2.5f));
        Assert.Equal(string.Empty, PersistentDataMgr.GetString("s"));
        Assert.Equal("none", PersistentDataMgr.GetString("s", "none"));
        Assert.False(PersistentDataMgr.HasKey("SvnVersionKey"));
    }

    [Fact]
    public void Every_operation_goes_through_the_version_prefix()
    {
        PersistentDataMgr.Version = "v2_";
        PersistentDataMgr.SetInt("i", 7);
        PersistentDataMgr.SetFloat("f", 1.25f);
        PersistentDataMgr.SetString("s", "text");

        Assert.Equal(7, Preferences.GetInt("v2_i"));
        Assert.Equal(1.25f, Preferences.GetFloat("v2_f"));
        Assert.Equal("text", Preferences.GetString("v2_s"));
        Assert.False(Preferences.HasKey("i"));

        Assert.Equal(7, PersistentDataMgr.GetInt("i"));
        Assert.Equal(7, PersistentDataMgr.GetInt("i", -1));
        Assert.Equal(1.25f, PersistentDataMgr.GetFloat("f"));
        Assert.Equal(1.25f, PersistentDataMgr.GetFloat("f", 9f));
        Assert.Equal("text", PersistentDataMgr.GetString("s"));
        Assert.Equal("text", PersistentDataMgr.GetString("s", "d"));
        Assert.True(PersistentDataMgr.HasKey("s"));

        PersistentDataMgr.DeleteKey("s");
        Assert.False(Preferences.HasKey("v2_s"));
        Assert.True(Preferences.HasKey("v2_i"));

        // The same name under another prefix is another key.
        PersistentDataMgr.Version = string.Empty;
        Assert.False(PersistentDataMgr.HasKey("i"));
        Assert.Equal(0, PersistentDataMgr.GetInt("i"));
    }

    [Fact]
    public void DeleteAll_removes_every_key_whatever_its_prefix()
    {
        Preferences.SetString("fromAndroidLayer", "x");
        PersistentDataMgr.SetInt(PokerConst.HotUpdateURLValidCount, 2);
        PersistentDataMgr.Version = "v2_";
        PersistentDataMgr.SetString("SelectLanguage", "en");

        PersistentDataMgr.DeleteAll();

        Assert.False(PersistentDataMgr.HasKey("SelectLanguage"));
        Assert.False(Preferences.HasKey("fromAndroidLayer"));
        Assert.False(Preferences.HasKey(PokerConst.HotUpdateURLValidCount));
        Assert.Equal(0, Preferences.Store.Count);
    }

    [Fact]
    public void Saved_values_come_back_after_a_restart_with_their_types()
    {
        PersistentDataMgr.SetInt("SvnVersionKey", 42);
        PersistentDataMgr.SetFloat("volume", 0.75f);
        PersistentDataMgr.SetString("SelectLanguage", "fil");
        PersistentDataMgr.Save();
        Assert.True(File.Exists(Path.Combine(_folders.Data, Preferences.FileName)));

        // A new run opens the store from its file.
        Preferences.Close();

        Assert.Equal(42, PersistentDataMgr.GetInt("SvnVersionKey"));
        Assert.Equal(0.75f, PersistentDataMgr.GetFloat("volume"));
        Assert.Equal("fil", PersistentDataMgr.GetString("SelectLanguage"));
        // An int is not read back as a float, nor a text as an int.
        Assert.Equal(-1f, PersistentDataMgr.GetFloat("SvnVersionKey", -1f));
        Assert.Equal(-1, PersistentDataMgr.GetInt("SelectLanguage", -1));
    }
}
