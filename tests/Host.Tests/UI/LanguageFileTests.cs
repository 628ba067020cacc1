using Host.App;
using Host.UI;
using Platform.Engine;
using Tessera;

namespace Host.Tests.UI;

public sealed class LanguageFileTests
{
    [Theory]
    // A later " = " stays in the text; only the first and last characters (the quotes) go.
    [InlineData("Formula = \"a = b\"", "Formula", "a = b", false)]
    [InlineData("Tips = \"Info\"", "Tips", "Info", false)]
    [InlineData("Empty = \"\"", "Empty", "", false)]
    [InlineData("Retry = \"Retry\"\n\nSkip = \"Skip\"", "Skip", "Skip", true)]
    [InlineData("Retry = \"Retry\"\nno separator here\nSkip = \"Skip\"", "Skip", "Skip", true)]
    [InlineData("Retry = \"x\nShort = x\nSkip = \"Skip\"", "Short", "", true)]
    [InlineData("Retry = \"first\"\nRetry = \"second\"", "Retry", "first", true)]
    // Without its quotes the text would lose its first and last letters; the line is skipped instead.
    [InlineData("Retry = Retry\nSkip = \"Skip\"", "Retry", "", true)]
    [InlineData("Retry = \"Retry\nSkip = \"Skip\"", "Retry", "", true)]
    public void Host_text_lines_are_split_at_the_first_separator_and_a_bad_line_costs_only_itself(string file, string key, string expected, bool warns)
    {
        using var f = new LanguageFixture();
        f.WriteLanguageFile("CSLocalizable_EN.txt", file);

        Assert.Equal(expected, MultiLanguageUtil.GetCSLocalizableText("en", key, usedCash: true));
        Assert.Equal(warns, f.Warned("CSLocalizable_EN.txt line"));
    }

    [Fact]
    public void A_missing_table_gives_empty_texts_and_stays_cached_until_asked_without_the_cache()
    {
        using var f = new LanguageFixture();

        Assert.Equal(string.Empty, MultiLanguageUtil.GetCSLocalizableText("id", "Retry", usedCash: true));
        f.WriteLanguageFile("CSLocalizable_ID.txt", "Retry = \"Coba lagi\"");
        Assert.Equal(string.Empty, MultiLanguageUtil.GetCSLocalizableText("id", "Retry", usedCash: true));

        Assert.Equal("Coba lagi", MultiLanguageUtil.GetCSLocalizableText("id", "Retry", usedCash: false));
        Assert.Equal("Coba lagi", MultiLanguageUtil.GetCSLocalizableText("id", "Retry", usedCash: true));
    }

    [Fact]
    public void An_unreadable_table_raises_to_the_caller_caches_nothing_and_the_next_call_reads_again()
    {
        using var f = new LanguageFixture();
        var file = f.WriteLanguageFile("CSLocalizable_EN.txt", "Retry = \"Retry\"");
        // Held open without sharing, the file exists but cannot be read.
        using (new FileStream(file, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        {
            Assert.ThrowsAny<IOException>(() => MultiLanguageUtil.GetCSLocalizableText("en", "Retry", usedCash: true));
            Assert.False(MultiLanguageUtil.csLocalizableMap.ContainsKey("en"));
        }

        Assert.Equal("Retry", MultiLanguageUtil.GetCSLocalizableText("en", "Retry", usedCash: true));
    }

    [Theory]
    [InlineData("../../escape")]
    [InlineData("en/../../x")]
    [InlineData("e")]
    [InlineData("engl")]
    [InlineData("en_")]
    [InlineData("")]
    public void A_code_that_is_not_a_language_tag_never_reaches_a_path(string code)
    {
        using var f = new LanguageFixture();
        MultiLanguageUtil.AssetContains = _ => true;
        MultiLanguageUtil.AssetText = _ => "-------- View:V\nV/Title = \"leaked\"";

        Assert.Equal(string.Empty, MultiLanguageUtil.GetCSLocalizableText(code, "Retry", usedCash: true));
        Assert.Null(MultiLanguageUtil.GetViewLabelData(code));
        Assert.True(f.Warned("is not a language tag"));
    }

    [Theory]
    [InlineData("en", true)]
    [InlineData("fil", true)]
    [InlineData("zh_CN", true)]
    [InlineData("pt-BR", true)]
    [InlineData("sr-Latn", true)]
    [InlineData("EN", true)]
    [InlineData("en_US.UTF-8", false)]
    [InlineData("e n", false)]
    [InlineData("en\\x", false)]
    [InlineData("en\n", false)]
    [InlineData("\nen", false)]
    public void Language_tags_of_two_or_three_letters_with_one_optional_part_are_usable(string code, bool usable)
    {
        using var f = new LanguageFixture();
        Assert.Equal(usable, MultiLanguageUtil.IsUsableCode(code));
    }

    [Theory]
    [InlineData("a\r\nb\nc\r\nd", new[] { "a", "b\nc", "d" })]
    [InlineData("a\nb\nc", new[] { "a", "b", "c" })]
    [InlineData("a", new[] { "a" })]
    public void Label_files_split_at_CR_LF_and_at_LF_only_when_there_is_no_CR_LF(string text, string[] lines)
    {
        Assert.Equal(lines, MultiLanguageUtil.SplitLines(text));
    }

    [Fact]
    public void A_label_section_runs_to_the_first_empty_line_or_line_without_separator_and_skips_lines_that_do_not_match()
    {
        string[] lines =
        [
            "header text is ignored",
            "Stray = \"outside any section\"",
            "-------- View:UI/Login/Login.json",
            "Login/Title = \"Welcome\"",
            "Login/Bad = not quoted",
            "Login/Tab = \"a\\tb\"",
            "Login/Quote = \"say \\\"hi\\\"\"",
            "",
            "Login/After = \"after the blank line\"",
            "-------- View:UI/Shop/Shop.json",
            "Shop/Buy = \"Buy\"",
            "end of section",
            "Shop/Late = \"after the end\"",
        ];

        var data = new ZentiroLabelLanguageData("en", lines);

        Assert.Equal(["UI/Login/Login", "UI/Shop/Shop"], data.allLabelData.Keys.Order().ToArray());
        var login = data.FindAllLabelDataByPath("UI/Login/Login");
        Assert.Equal("Welcome", login["Login/Title"]);
        Assert.Equal("a\tb", login["Login/Tab"]);
        Assert.Equal("say \"hi\"", login["Login/Quote"]);
        Assert.False(login.ContainsKey("Login/Bad"));
        Assert.False(login.ContainsKey("Login/After"));
        Assert.Equal(["Shop/Buy"], data.FindAllLabelDataByPath("UI/Shop/Shop").Keys.ToArray());
        Assert.Empty(data.FindAllLabelDataByPath("UI/Missing"));
    }

    [Fact]
    public void A_repeated_section_or_key_or_a_bad_escape_is_skipped_with_a_warning_and_the_rest_loads()
    {
        using var f = new LanguageFixture();
        string[] lines =
        [
            "-------- View:V",
            "V/A = \"first\"",
            "V/A = \"second\"",
            "V/Bad = \"\\q\"",
            "V/B = \"kept\"",
            "",
            "-------- View:V",
            "V/C = \"from the repeat\"",
        ];

        var data = new ZentiroLabelLanguageData("id", lines);

        var v = data.FindAllLabelDataByPath("V");
        Assert.Equal("first", v["V/A"]);
        Assert.Equal("kept", v["V/B"]);
        Assert.False(v.ContainsKey("V/Bad"));
        Assert.False(v.ContainsKey("V/C"));
        Assert.True(f.Warned("ViewLabelIn_ID.txt line 3 skipped"));
        Assert.True(f.Warned("ViewLabelIn_ID.txt line 4 skipped"));
        Assert.True(f.Warned("ViewLabelIn_ID.txt line 7 skipped"));
    }

    [Fact]
    public void The_greedy_key_splits_a_text_holding_a_quoted_separator_at_the_last_one()
    {
        var data = new ZentiroLabelLanguageData("en", ["-------- View:V", "V/A = \"x = \"y\""]);

        Assert.Equal("y", data.FindAllLabelDataByPath("V")["V/A = \"x"]);
    }

    [Fact]
    public void The_label_table_is_cached_per_language_and_read_again_without_the_cache()
    {
        using var f = new LanguageFixture();
        int reads = 0;
        MultiLanguageUtil.AssetContains = asset => asset == "Assets/Arts/Config/RunTime/Language/ViewLabelIn_ID.txt";
        MultiLanguageUtil.AssetText = _ =>
        {
            reads++;
            return "-------- View:UI/V.json\r\nV/Title = \"Judul\"\r\n";
        };

        Assert.Equal("Judul", MultiLanguageUtil.FindLableInfoByPath("UI/V", "id")["V/Title"]);
        Assert.Same(MultiLanguageUtil.ReadLanguageLabelInfo("id", true), MultiLanguageUtil.ReadLanguageLabelInfo("id", true));
        Assert.Equal(1, reads);
        MultiLanguageUtil.ReadLanguageLabelInfo("id", false);
        Assert.Equal(2, reads);

        // A language the content has no label file for: no sections, nothing read.
        Assert.Empty(MultiLanguageUtil.ReadLanguageLabelInfo("en", true).allLabelData);
        Assert.Equal(2, reads);
    }

    [Fact]
    public void Every_packaged_language_has_every_host_text_and_its_files_parse_without_a_warning()
    {
        using var f = new LanguageFixture();
        f.CopyPackagedLanguageFiles();
        f.StartContent();
        string[] keys =
        [
            "CheckingVersion", "Updating", "Loading", "UpgradeTips", "GoDownLoad", "ExitGame", "Update", "Retry", "AppOutDate",
            "NewVersionApp", "Skip", "InitError", "NetWorkError", "UpgradeError", "ZipError", "DownLoadTips", "UseFlow", "Tips",
            "PCConnectAdministrator",
        ];

        var languages = MultiLanguageUtil.GetSupportLanguage();

        Assert.Equal(["en", "id"], languages);
        foreach (var language in languages)
        {
            foreach (var key in keys)
            {
                Assert.NotEqual(string.Empty, MultiLanguageUtil.GetCSLocalizableText(language, key, usedCash: true));
            }
            Assert.NotEmpty(MultiLanguageUtil.FindLableInfoByPath("Assets/UI/Lobby/LobbyView.view", language));
        }
        Assert.DoesNotContain(f.Log.Entries, e => e.Type is LogType.Warning or LogType.Error);
    }
}
