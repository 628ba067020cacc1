using System.Globalization;
using System.Text.Json;
using Host.App;
using Platform.Services;
using Tessera;

namespace Host.Tests.App;

public sealed class CommonUtilsTests : IDisposable
{
    readonly TempAppFolders _folders = new();

    public void Dispose() => _folders.Dispose();

    string FileText(string name) => File.ReadAllText(Path.Combine(Util.DataPath, name));

    [Fact]
    public void SaveToFile_creates_the_folders_and_the_file_with_one_pair()
    {
        CommonUtils.SaveToFile("player/settings/kv.txt", "music", "on");
        Assert.Equal("""{"music":"on"}""", FileText("player/settings/kv.txt"));

        CommonUtils.SaveToFile("player/settings/kv.txt", "sound", "off");
        CommonUtils.SaveToFile("player/settings/kv.txt", "music", "off");
        Assert.Equal("""{"music":"off","sound":"off"}""", FileText("player/settings/kv.txt"));
        Assert.Equal("off", CommonUtils.GetByFile("player/settings/kv.txt", "sound", "?"));
    }

    [Fact]
    public void SaveKeyFile_replaces_the_file_with_one_pair()
    {
        CommonUtils.SaveToFile("kv.txt", "old", "1");
        CommonUtils.SaveKeyFile("kv.txt", "token", "abc");

        Assert.Equal("""{"token":"abc"}""", FileText("kv.txt"));
        Assert.Equal("abc", CommonUtils.GetByFile("kv.txt", "token", "none"));
        Assert.Equal("none", CommonUtils.GetByFile("kv.txt", "old", "none"));
    }

    [Fact]
    public void A_missing_or_empty_file_is_an_empty_map_and_is_created_empty()
    {
        Assert.Equal("dflt", CommonUtils.GetByFile("new/empty.txt", "k", "dflt"));
        Assert.Equal(string.Empty, FileText("new/empty.txt"));
        Assert.Equal(string.Empty, CommonUtils.GetFileContent("other.txt"));
        Assert.True(File.Exists(Path.Combine(Util.DataPath, "other.txt")));
        Assert.Equal("dflt", CommonUtils.GetPlayerInfo("other.txt", "7", "a", "dflt"));
    }

    [Fact]
    public void DelByFile_removes_the_key_and_an_emptied_map_is_written_as_braces()
    {
        CommonUtils.SaveToFile("kv.txt", "a", "1");
        CommonUtils.SaveToFile("kv.txt", "b", "2");
        CommonUtils.DelByFile("kv.txt", "a");
        Assert.Equal("""{"b":"2"}""", FileText("kv.txt"));
        CommonUtils.DelByFile("kv.txt", "b");
        Assert.Equal("{}", FileText("kv.txt"));
    }

    [Fact]
    public void SavePlayerInfo_keeps_one_object_per_id()
    {
        CommonUtils.SavePlayerInfo("players.txt", "7", "a", "1");
        CommonUtils.SavePlayerInfo("players.txt", "7", "b", "2");
        CommonUtils.SavePlayerInfo("players.txt", "8", "a", "x");

        Assert.Equal("""{"7":{"a":"1","b":"2"},"8":{"a":"x"}}""", FileText("players.txt"));
        Assert.Equal("2", CommonUtils.GetPlayerInfo("players.txt", "7", "b", "-"));
        Assert.Equal("-", CommonUtils.GetPlayerInfo("players.txt", "7", "c", "-"));
        Assert.Equal("-", CommonUtils.GetPlayerInfo("players.txt", "9", "a", "-"));
    }

    [Fact]
    public void Texts_are_kept_as_written_through_a_round_trip()
    {
        CommonUtils.SaveToFile("kv.txt", "name", "玩家 \"one\"\n");
        CommonUtils.SaveFileContent("raw.txt", "line1\nline2");
        Assert.Equal("玩家 \"one\"\n", CommonUtils.GetByFile("kv.txt", "name", "?"));
        Assert.Equal("line1\nline2", CommonUtils.GetFileContent("raw.txt"));
    }

    [Theory]
    [InlineData("{\"a\":", "SaveToFile")]
    [InlineData("{\"a\":", "DelByFile")]
    [InlineData("{\"a\":", "GetByFile")]
    [InlineData("[\"a\"]", "SaveToFile")]
    [InlineData("{\"a\":{\"b\":\"c\"}}", "SaveToFile")]
    [InlineData("{\"7\":\"flat\"}", "SavePlayerInfo")]
    [InlineData("{\"7\":", "GetPlayerInfo")]
    public void A_malformed_file_raises_and_is_left_as_it_was(string content, string operation)
    {
        CommonUtils.SaveFileContent("bad.txt", content);
        Action call = operation switch
        {
            "SaveToFile" => () => CommonUtils.SaveToFile("bad.txt", "k", "v"),
            "DelByFile" => () => CommonUtils.DelByFile("bad.txt", "a"),
            "GetByFile" => () => CommonUtils.GetByFile("bad.txt", "a", "d"),
            "SavePlayerInfo" => () => CommonUtils.SavePlayerInfo("bad.txt", "7", "k", "v"),
            _ => () => CommonUtils.GetPlayerInfo("bad.txt", "7", "k", "d"),
        };

        Assert.ThrowsAny<JsonException>(call);
        Assert.Equal(content, FileText("bad.txt"));
    }

    [Theory]
    [InlineData("../escaped.txt")]
    [InlineData("sub/../../escaped.txt")]
    [InlineData("<root>/escaped.txt")]
    [InlineData("")]
    [InlineData(".")]
    public void A_name_outside_the_data_folder_is_refused_and_nothing_is_written(string name)
    {
        name = name.Replace("<root>", _folders.Root, StringComparison.Ordinal);
        var before = Directory.GetFiles(_folders.Root, "*", SearchOption.AllDirectories);

        Assert.Throws<UnauthorizedAccessException>(() => CommonUtils.SaveToFile(name, "k", "v"));
        Assert.Throws<UnauthorizedAccessException>(() => CommonUtils.SaveFileContent(name, "x"));
        Assert.Throws<UnauthorizedAccessException>(() => CommonUtils.SaveKeyFile(name, "k", "v"));
        Assert.Throws<UnauthorizedAccessException>(() => CommonUtils.SavePlayerInfo(name, "7", "k", "v"));
        Assert.Throws<UnauthorizedAccessException>(() => CommonUtils.GetFileContent(name));

        Assert.Equal(before, Directory.GetFiles(_folders.Root, "*", SearchOption.AllDirectories));
    }

    [Fact]
    public void A_link_inside_the_data_folder_that_leads_out_of_it_is_refused_for_reads_and_writes()
    {
        var outside = Path.Combine(_folders.Root, "outside");
        Directory.CreateDirectory(outside);
        File.WriteAllText(Path.Combine(outside, "secret.txt"), "{\"pin\":\"1234\"}");
        Directory.CreateDirectory(Util.DataPath);
        Directory.CreateSymbolicLink(Path.Combine(Util.DataPath, "escape"), outside);

        Assert.Throws<UnauthorizedAccessException>(() => CommonUtils.GetByFile("escape/secret.txt", "pin", "none"));
        Assert.Throws<UnauthorizedAccessException>(() => CommonUtils.GetFileContent("escape/secret.txt"));
        Assert.Throws<UnauthorizedAccessException>(() => CommonUtils.SaveToFile("escape/secret.txt", "pin", "0000"));
        Assert.Throws<UnauthorizedAccessException>(() => CommonUtils.SaveFileContent("escape/planted.txt", "x"));

        Assert.Equal("{\"pin\":\"1234\"}", File.ReadAllText(Path.Combine(outside, "secret.txt")));
        Assert.Equal(["secret.txt"], Directory.GetFiles(outside).Select(Path.GetFileName));
    }

    [Fact]
    public void Saving_a_file_leaves_the_scripts_own_file_of_the_temporary_like_name_alone()
    {
        CommonUtils.SaveFileContent("kv.txt.tmp", "mine");
        CommonUtils.SaveToFile("kv.txt", "a", "1");
        CommonUtils.SaveToFile("kv.txt", "b", "2");

        Assert.Equal("mine", FileText("kv.txt.tmp"));
        Assert.Equal("""{"a":"1","b":"2"}""", FileText("kv.txt"));
        Assert.Equal(["kv.txt", "kv.txt.tmp"], Directory.GetFiles(Util.DataPath).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    [Theory]
    [InlineData("1.2", "1.2.0", 0)]
    [InlineData("1.10", "1.9", 1)]
    [InlineData("2", "10", -1)]
    [InlineData("1.0.0", "1.0.1", -1)]
    [InlineData("3.0", "2.99.99", 1)]
    [InlineData("1.02", "1.2", 0)]
    public void CompareVersion_compares_part_by_part_as_numbers(string a, string b, int expected)
    {
        Assert.Equal(expected, CommonUtils.CompareVersion(a, b));
        Assert.Equal(-expected, CommonUtils.CompareVersion(b, a));
    }

    [Theory]
    [InlineData("1.a", "1.0")]
    [InlineData("1.2.0-beta", "1.2.0")]
    [InlineData("1..2", "1.0.2")]
    public void CompareVersion_raises_on_a_part_that_is_not_a_number(string a, string b)
    {
        Assert.Throws<FormatException>(() => CommonUtils.CompareVersion(a, b));
    }

    [Theory]
    [InlineData(3.27f, 1f, "3.2MB/s")]
    [InlineData(3f, 1f, "3MB/s")]
    [InlineData(6.54f, 2f, "3.2MB/s")]
    [InlineData(1250.99f, 1f, "1250.9MB/s")]
    [InlineData(0.5f, 1f, "512KB/s")]
    [InlineData(1f, 1f, "1024KB/s")]
    [InlineData(0.0005f, 1f, "524B/s")]
    [InlineData(0f, 1f, "0B/s")]
    [InlineData(1f, 0f, "0B/s")]
    [InlineData(0f, 0f, "0B/s")]
    [InlineData(1f, -2f, "0B/s")]
    [InlineData(1f, float.NaN, "0B/s")]
    public void TransformNetSpeedStr_truncates_into_the_largest_fitting_unit(float distance, float time, string expected)
    {
        var culture = CultureInfo.CurrentCulture;
        try
        {
            // A decimal comma in the user's culture must not reach the text.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            Assert.Equal(expected, CommonUtils.TransformNetSpeedStr(distance, time));
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Theory]
    [InlineData("", "D41D8CD98F00B204E9800998ECF8427E")]
    [InlineData("abc", "900150983CD24FB0D6963F7D28E17F72")]
    [InlineData("?", "D1457B72C3FB323A2671125AEF3EAB5D")]
    [InlineData("中", "D1457B72C3FB323A2671125AEF3EAB5D")]
    [InlineData("中文", "EA03FCB8C47822BCE772CF6C07D0EBBB")]
    public void CreateMD5Hash_is_upper_case_hex_of_the_ascii_bytes(string input, string expected)
    {
        Assert.Equal(expected, CommonUtils.CreateMD5Hash(input));
    }

    [Theory]
    [InlineData("a b", "a%20b")]
    [InlineData("k=v&x=1/2?", "k%3Dv%26x%3D1%2F2%3F")]
    [InlineData("-._~AZaz09", "-._~AZaz09")]
    [InlineData("é", "%C3%A9")]
    public void EscapeURL_escapes_one_component_with_percent_codes(string url, string expected)
    {
        Assert.Equal(expected, CommonUtils.EscapeURL(url));
    }

    [Theory]
    [InlineData("Space", 32)]
    [InlineData("A", 97)]
    [InlineData("Escape", 27)]
    [InlineData("Mouse0", 323)]
    public void GetKeyCodeNum_answers_the_number_of_a_named_key(string key, int expected)
    {
        Assert.Equal(expected, CommonUtils.GetKeyCodeNum(key));
    }

    [Theory]
    [InlineData("NoSuchKey")]
    [InlineData("32")]
    [InlineData("space")]
    public void GetKeyCodeNum_raises_on_an_unknown_name(string key)
    {
        Assert.Throws<ArgumentException>(() => CommonUtils.GetKeyCodeNum(key));
    }

    [Fact]
    public void ReportException_passes_the_three_texts_unchanged()
    {
        CrashReportClient.ClearReports();
        CommonUtils.ReportException("ScriptError", "bad call", "stack:1");
        Assert.Equal(new CrashReport("ScriptError", "bad call", "stack:1"), Assert.Single(CrashReportClient.Reports));
        CrashReportClient.ClearReports();
    }
}
