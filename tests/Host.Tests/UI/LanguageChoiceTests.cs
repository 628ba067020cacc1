using Host.App;
using Host.UI;

namespace Host.Tests.UI;

public sealed class LanguageChoiceTests
{
    const string Stored = MultiLanguageUtil.SELECT_LANGUAGE_KEY;

    // The sample build record's app name "Tessera" gives the build key "tessera".
    [Theory]
    [InlineData("""{"common":"en,ph"}""", null, "fil", "ph")]
    [InlineData("""{"common":"en,id"}""", null, "in", "id")]
    [InlineData("""{"common":"en,id"}""", "xx", "id", "xx")]
    [InlineData("""{"common":"ph,id"}""", null, "de", "en")]
    [InlineData("""{"common":"en, ph"}""", null, "fil", "en")]
    [InlineData("""{"tessera":"en,id","common":"en"}""", null, "in", "id")]
    [InlineData("""{"tessera":"en","common":"en,id"}""", null, "in", "en")]
    [InlineData("""{"common":"en,"}""", null, "", "en")]
    public void The_stored_choice_wins_else_a_supported_system_language_else_en(string list, string? stored, string system, string expected)
    {
        using var f = new LanguageFixture();
        f.WriteLanguageFile("SupportLanguage.txt", list);
        if (stored is not null)
        {
            PersistentDataMgr.SetString(Stored, stored);
        }
        MultiLanguageUtil.SystemLanguageSource = () => system;

        Assert.Equal(expected, MultiLanguageUtil.GetPlayerLanguageShort());
        Assert.Equal(expected, PersistentDataMgr.GetString(Stored));

        // Made once: a later change of the device language does not move it.
        MultiLanguageUtil.SystemLanguageSource = () => "id";
        Assert.Equal(expected, MultiLanguageUtil.GetPlayerLanguageShort());
    }

    [Theory]
    [InlineData(null, "Could not find")]
    [InlineData("{not json", "invalid")]
    [InlineData("""["en","id"]""", "not a JSON object")]
    [InlineData("""{"otherapp":"en"}""", "no \"common\" entry")]
    [InlineData("""{"tessera":null,"common":"en,id"}""", "is null")]
    [InlineData("""{"common":7}""", "")]
    public void A_missing_or_broken_list_warns_answers_no_languages_and_the_choice_falls_back_to_en(string? list, string warning)
    {
        using var f = new LanguageFixture();
        if (list is not null)
        {
            f.WriteLanguageFile("SupportLanguage.txt", list);
        }
        MultiLanguageUtil.SystemLanguageSource = () => "id";

        Assert.Empty(MultiLanguageUtil.GetSupportLanguage());
        Assert.Equal("en", MultiLanguageUtil.GetPlayerLanguageShort());
        Assert.Empty(MultiLanguageUtil.supportLanguage);
        Assert.Contains(f.Log.Entries, e => e.Type == Platform.Engine.LogType.Warning && e.Condition.Contains(warning, StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void The_build_entry_and_the_common_entry_are_read_apart_and_codes_are_not_trimmed()
    {
        using var f = new LanguageFixture();
        f.WriteLanguageFile("SupportLanguage.txt", """{"tessera":"en, id","common":"en,ph,id"}""");

        Assert.Equal(["en", " id"], MultiLanguageUtil.GetSupportLanguage());
        Assert.Equal(["en", "ph", "id"], MultiLanguageUtil.GetCommonLanguage());
    }

    [Theory]
    [InlineData("fil", "ph")]
    [InlineData("in", "id")]
    [InlineData("en", "en")]
    [InlineData("", "")]
    public void The_device_codes_fil_and_in_become_the_app_codes(string device, string expected)
    {
        using var f = new LanguageFixture();
        MultiLanguageUtil.SystemLanguageSource = () => device;

        Assert.Equal(expected, MultiLanguageUtil.FindLanguageShort());
        Assert.Equal(expected, MultiLanguageUtil.GetSystemLanguageShort());
    }
}
