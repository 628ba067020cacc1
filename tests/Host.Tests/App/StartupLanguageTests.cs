using System.Globalization;
using Host.App;
using Host.UI;
using Platform.Engine;
using Tessera;

namespace Host.Tests.App;

public sealed class StartupLanguageTests : IDisposable
{
    readonly TempAppFolders _folders = new();
    readonly CultureInfo _culture = CultureInfo.CurrentUICulture;

    public StartupLanguageTests()
    {
        EngineHost.CreateHeadless();
        _folders.WriteChannelData();
        var packaged = Path.Combine(_folders.Content, "CSLanguage");
        Directory.CreateDirectory(packaged);
        File.WriteAllText(Path.Combine(packaged, "SupportLanguage.txt"), """{"common":"en,id","tessera":"en,id"}""");
    }

    public void Dispose()
    {
        CultureInfo.CurrentUICulture = _culture;
        _folders.Dispose();
    }

    [Fact]
    public void The_start_copies_the_packaged_language_files_so_the_first_choice_follows_the_device()
    {
        CultureInfo.CurrentUICulture = CultureInfo.GetCultureInfo("id-ID");
        AppStartupState.CopyLanguageFilesWhenMissing();
        Assert.True(File.Exists(Util.LanguageDirectory + "SupportLanguage.txt"));
        Assert.Equal("id", MultiLanguageUtil.GetPlayerLanguageShort());
    }

    [Fact]
    public void Language_files_already_in_the_data_folder_are_left_alone()
    {
        Directory.CreateDirectory(Util.LanguageDirectory);
        File.WriteAllText(Util.LanguageDirectory + "SupportLanguage.txt", """{"common":"en","tessera":"en"}""");
        AppStartupState.CopyLanguageFilesWhenMissing();
        Assert.Equal("""{"common":"en","tessera":"en"}""", File.ReadAllText(Util.LanguageDirectory + "SupportLanguage.txt"));
    }
}
