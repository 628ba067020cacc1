using System.Reflection;
using Host.App;
using Host.Tests.UI;
using Host.UI;

namespace Host.Tests.App;

public sealed class LoadingTextsTests
{
    static readonly string[] s_localizedMembers =
    [
        "GoDownLoad", "ExitGame", "Update", "Retry", "AppOutDate", "NewVersionApp", "Skip", "InitError", "NetWorkError",
        "UpgradeError", "ZipError", "DownLoadTips", "UseFlow", "Tips", "PCConnectAdministrator",
    ];

    static void UseTable(LanguageFixture f, string language, string lines)
    {
        PersistentDataMgr.SetString(MultiLanguageUtil.SELECT_LANGUAGE_KEY, language);
        f.WriteLanguageFile("CSLocalizable_" + language.ToUpperInvariant() + ".txt", lines);
    }

    [Fact]
    public void Each_localised_text_is_looked_up_under_its_own_name_in_the_player_language()
    {
        using var f = new LanguageFixture();
        UseTable(f, "id", string.Join("\n", s_localizedMembers.Select(k => k + " = \"id:" + k + "\"")));

        foreach (var member in s_localizedMembers)
        {
            var property = typeof(Localizable).GetProperty(member, BindingFlags.Public | BindingFlags.Static)!;
            Assert.Equal("id:" + member, property.GetValue(null));
        }
    }

    [Theory]
    [InlineData(GameStateType.AppStartup, "Checking")]
    [InlineData(GameStateType.AppUpdate, "Updating")]
    [InlineData(GameStateType.AppRun, "Loading")]
    [InlineData((GameStateType)99, "")]
    public void The_state_texts_and_step_lines_use_the_state_keys(GameStateType type, string expected)
    {
        using var f = new LanguageFixture();
        UseTable(f, "en", "CheckingVersion = \"Checking\"\nUpdating = \"Updating\"\nLoading = \"Loading\"");

        Assert.Equal(expected, Localizable.GetGameStateStr(type));
        Assert.Equal("Checking (7/11)", Localizable.GetVersionCheckStr(7));
        Assert.Equal("Updating (1/1)", Localizable.GetUpdateCheckStr(1));
    }

    [Theory]
    [InlineData("UpgradeTips = \"Download {0} now?\"", "Download 12.50MB now?", false)]
    [InlineData("UpgradeTips = \"Download {0 now?\"", "Download {0 now? 12.50MB", true)]
    [InlineData("UpgradeTips = \"Download {1}?\"", "Download {1}? 12.50MB", true)]
    [InlineData("Other = \"x\"", "", false)]
    public void The_update_question_formats_the_size_and_a_broken_translation_falls_back_to_text_and_size(string table, string expected, bool warns)
    {
        using var f = new LanguageFixture();
        UseTable(f, "en", table);

        Assert.Equal(expected, Localizable.GetHotUpgradeTips("12.50MB"));
        Assert.Equal(warns, f.Warned("UpgradeTips text is not a valid format"));
    }

    [Fact]
    public void The_packaged_texts_read_in_both_languages()
    {
        using var f = new LanguageFixture();
        f.CopyPackagedLanguageFiles();
        MultiLanguageUtil.SystemLanguageSource = () => "in";

        Assert.Equal("Memeriksa versi (3/11)", Localizable.GetVersionCheckStr(3));
        Assert.Equal("Coba lagi", Localizable.Retry);

        PersistentDataMgr.SetString(MultiLanguageUtil.SELECT_LANGUAGE_KEY, "en");
        Assert.Equal("Checking version (3/11)", Localizable.GetVersionCheckStr(3));
        Assert.Equal("Retry", Localizable.Retry);
        Assert.Equal("A resource update of 8.00MB is ready. Download it now?", Localizable.GetHotUpgradeTips("8.00MB"));
    }

    [Fact]
    public void A_table_that_cannot_be_read_raises_from_a_localised_getter_but_never_from_a_fixed_text()
    {
        using var f = new LanguageFixture();
        PersistentDataMgr.SetString(MultiLanguageUtil.SELECT_LANGUAGE_KEY, "en");
        var file = f.WriteLanguageFile("CSLocalizable_EN.txt", "Retry = \"Retry\"");

        // Held open without sharing, the file exists but cannot be read.
        using (new FileStream(file, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        {
            Assert.ThrowsAny<IOException>(() => Localizable.Retry);
        }
        Assert.Equal("Retry", Localizable.Retry);
        Assert.Equal("Confirm", Localizable.Confirm);
        Assert.Equal("Failed initialization! Code:", Localizable.InitFaild);
    }

    [Theory]
    [InlineData("", "http://127.0.0.1:8080/hotupdate//HotUpdate.txt")]
    [InlineData("casino", "http://127.0.0.1:8080/hotupdate/casino/HotUpdate.txt")]
    public void The_local_hot_update_address_is_protocol_host_path_project_and_file(string project, string expected)
    {
        string host = LocalHotfix.HotUpdateURLHost;
        string previous = LocalHotfix.ProjectName;
        try
        {
            LocalHotfix.HotUpdateURLHost = "127.0.0.1:8080";
            LocalHotfix.ProjectName = project;

            Assert.Equal(expected, LocalHotfix.HotUpdateInfoUrl);
        }
        finally
        {
            LocalHotfix.HotUpdateURLHost = host;
            LocalHotfix.ProjectName = previous;
        }
    }

    [Fact]
    public void The_local_hot_fix_switch_can_only_come_on_in_a_developer_build()
    {
        try
        {
            LocalHotfix.Request(true);
#if DEBUG
            Assert.True(LocalHotfix.isLocalHotfix);
#else
            Assert.False(LocalHotfix.isLocalHotfix);
#endif
        }
        finally
        {
            LocalHotfix.Request(false);
        }
        Assert.False(LocalHotfix.isLocalHotfix);
    }
}
