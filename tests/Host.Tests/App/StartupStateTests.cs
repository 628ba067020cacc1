using System.Collections;
using System.Globalization;
using Host.App;
using Host.App.Script;
using Host.Bridges;
using Host.Tests.App.Script;
using Host.UI;
using Parcelio;
using Platform.Engine;
using Platform.Services;
using Tessera;

namespace Host.Tests.App;

public sealed class StartupStateTests : IDisposable
{
    const string Languages = """{"common":"en,id","tessera":"en,fil"}""";

    readonly string _hostWas = PokerConst.HotUpdateURLHost;

    public StartupStateTests()
    {
        // A build that names no hot-update server: the update state goes straight on to the run state.
        PokerConst.HotUpdateURLHost = "hotupdate.invalid";
        MultiLanguageUtil.ResetForTests();
        CrashReportClient.ClearReports();
    }

    public void Dispose()
    {
        PokerConst.HotUpdateURLHost = _hostWas;
        MultiLanguageUtil.ResetForTests();
    }

    /// <summary>Steps a routine to its end by hand, nested steps in place; answers the file names that appeared in the folder at each end of frame.</summary>
    static List<string> RunCountingCopies(IEnumerator steps, string folder)
    {
        var appeared = new List<string>();
        var before = new HashSet<string>(StringComparer.Ordinal);
        var run = GuardedRoutine.Run(steps, e => throw new InvalidOperationException("a step failed", e));
        while (run.MoveNext())
        {
            if (run.Current is not WaitForEndOfFrame || !Directory.Exists(folder))
            {
                continue;
            }
            foreach (var file in Directory.GetFiles(folder))
            {
                if (before.Add(Path.GetFileName(file)))
                {
                    appeared.Add(Path.GetFileName(file));
                }
            }
        }
        return appeared;
    }

    static void RunToEnd(IEnumerator steps) => RunCountingCopies(steps, string.Empty);

    public static TheoryData<string?, int, bool> StampFiles => new()
    {
        // AppVersion.txt (null: none), the stamp read (the device holds 7), whether it is reported
        { """{"timestamp": 1712345678}""", 1712345678, false },
        { """{"timestamp": "1712345678"}""", 1712345678, false },
        { """{"name": "tessera", "timestamp": 0}""", 0, false },
        { """{"name": "tessera"}""", AppStartupState.NoTimeStamp, false },
        { "not json", 7, true },
        { "", 7, true },
        { null, 7, true },
        { "[1712345678]", 7, true },
        { """{"timestamp": 99999999999}""", 7, true },
        { """{"timestamp": 17.5}""", 7, true },
        { """{"timestamp": "17a"}""", 7, true },
        { """{"timestamp": null}""", 7, true },
    };

    [Theory]
    [MemberData(nameof(StampFiles))]
    public void The_stamp_is_a_whole_number_or_a_text_of_one_and_an_unreadable_file_counts_as_the_package_before(string? file, int expected, bool reported)
    {
        using var folders = new TempAppFolders();
        if (file is not null)
        {
            File.WriteAllText(Path.Combine(folders.Content, AppStartupState.AppVersionFileName), file);
        }
        PersistentDataMgr.SetInt(PokerConst.DeviceTimeStampKey, 7);
        var state = new AppStartupState();

        RunToEnd(state.GetAppTimeStamp());

        Assert.Equal(expected, state.appTimeStamp);
        if (reported)
        {
            var report = Assert.Single(CrashReportClient.Reports);
            Assert.Equal("InitFaild", report.Name);
            Assert.StartsWith("StartUp:", report.Message, StringComparison.Ordinal);
        }
        else
        {
            Assert.Empty(CrashReportClient.Reports);
        }
    }

    [Fact]
    public void The_language_copy_takes_the_list_first_then_each_language_of_this_app_in_the_lists_order()
    {
        using var folders = new TempAppFolders();
        folders.WriteChannelData();
        var packaged = Path.Combine(folders.Content, "CSLanguage");
        Directory.CreateDirectory(packaged);
        File.WriteAllText(Path.Combine(packaged, "SupportLanguage.txt"), """{"common":"en,id","tessera":"en,id,fil"}""");
        File.WriteAllText(Path.Combine(packaged, "CSLocalizable_FIL.txt"), "Loading = \"Naglo-load\"");
        File.WriteAllText(Path.Combine(packaged, "CSLocalizable_EN.txt"), "Loading = \"Loading\"");
        File.WriteAllText(Path.Combine(packaged, "CSLocalizable_ID.txt"), "Loading = \"Memuat\"");

        var culture = CultureInfo.CurrentUICulture;
        CultureInfo.CurrentUICulture = CultureInfo.GetCultureInfo("id-ID");
        try
        {
            var copied = RunCountingCopies(new AppStartupState().CopyLanguageFile(), Util.LanguageDirectory);

            Assert.Equal(["SupportLanguage.txt", "CSLocalizable_EN.txt", "CSLocalizable_ID.txt", "CSLocalizable_FIL.txt"], copied);
            Assert.Equal("Loading = \"Naglo-load\"", File.ReadAllText(Util.LanguageDirectory + "CSLocalizable_FIL.txt"));
            // With the list in place, the first choice of language follows the device.
            Assert.Equal("id", MultiLanguageUtil.GetPlayerLanguageShort());
        }
        finally
        {
            CultureInfo.CurrentUICulture = culture;
        }
    }

    [Fact]
    public void A_copy_whose_source_is_missing_keeps_the_earlier_copy_and_leaves_no_partial_file()
    {
        using var folders = new TempAppFolders();
        using var log = EngineLog.Capture();
        bool logWas = EngineLog.Enabled;
        EngineLog.Enabled = true;
        try
        {
            folders.WriteChannelData();
            var packaged = Path.Combine(folders.Content, "CSLanguage");
            Directory.CreateDirectory(packaged);
            File.WriteAllText(Path.Combine(packaged, "SupportLanguage.txt"), Languages);
            Directory.CreateDirectory(Util.LanguageDirectory);
            File.WriteAllText(Util.LanguageDirectory + "CSLocalizable_EN.txt", "Loading = \"kept\"");

            RunToEnd(new AppStartupState().CopyLanguageFile());

            Assert.Equal("Loading = \"kept\"", File.ReadAllText(Util.LanguageDirectory + "CSLocalizable_EN.txt"));
            Assert.Equal(["CSLocalizable_EN.txt", "SupportLanguage.txt"], Directory.GetFiles(Util.LanguageDirectory).Select(Path.GetFileName).Order(StringComparer.Ordinal));
            Assert.True(log.Contains(LogType.Warning, "[CopyRawAssetToPath] 找不到当前源文件(" + packaged + "/CSLocalizable_FIL.txt)，复制失败"));
        }
        finally
        {
            EngineLog.Enabled = logWas;
        }
    }

    /// <summary>
    /// The app started again as a fresh process would start it: a new engine, the preferences read
    /// from disk, the framework started anew; then frames until the run state (the build names no
    /// hot-update server, so the update state skips its check).
    /// </summary>
    static void StartAgain(ScriptHostFixture f)
    {
        f.Root.RemoveAllModules();
        LuaModule.Instance?.OnRelease();
        // What the engine flushes when a process ends.
        Preferences.Save();
        Preferences.Close();
        AppData.ResetForTests();
        Util.ResetForTests();
        Versions.Reset();
        var host = EngineHost.CreateHeadless();
        GameScenes.Register();
        SceneManager.LoadScene(GameScenes.Game);
        for (int i = 0; i < 60 && VidorIrazud.Instance?.FSM?.CurState?.Name != "AppRun"; i++)
        {
            host.Step(0.01);
        }
        Assert.Equal("AppRun", VidorIrazud.Instance?.FSM?.CurState?.Name);
    }

    [Fact]
    public void A_fresh_install_copies_the_languages_and_wipes_the_device_once_and_a_later_start_keeps_what_is_stored()
    {
        using var f = new ScriptHostFixture();
        f.WriteScript("CSLanguage/SupportLanguage.txt", Languages);
        f.WriteScript("CSLanguage/CSLocalizable_EN.txt", "Loading = \"Loading\"");
        f.WriteScript("CSLanguage/CSLocalizable_FIL.txt", "Loading = \"Naglo-load\"");
        f.WriteMain("function Main() end");
        var bundles = Path.Combine(Folders.PersistentData, "Bundles");
        Directory.CreateDirectory(bundles);
        File.WriteAllText(Path.Combine(bundles, "left-by-the-old-app.bundle"), "old");
        Preferences.SetString("player.note", "from the old app");
        PersistentDataMgr.SetInt(PokerConst.SvnVersionKey, 40);
        // The link that opened this first start, stored by the attribution kit before the reset.
        Preferences.SetString(AdjustComponent.DeepLinkKey, "https://play.example/invite?room=7");

        f.Start();

        Assert.False(Preferences.HasKey("player.note"));
        Assert.Equal("https://play.example/invite?room=7", Preferences.GetString(AdjustComponent.DeepLinkKey));
        // The package's own stamp (its first build) and revision.
        Assert.Equal(1, PersistentDataMgr.GetInt(PokerConst.DeviceTimeStampKey, -1));
        Assert.Equal(1, PersistentDataMgr.GetInt(PokerConst.SvnVersionKey, -1));
        Assert.False(File.Exists(Path.Combine(bundles, "left-by-the-old-app.bundle")));
        Assert.True(File.Exists(Util.LanguageDirectory + "CSLocalizable_FIL.txt"));

        Preferences.SetString("player.note", "from this app");
        PersistentDataMgr.SetInt(PokerConst.SvnVersionKey, 41);
        File.WriteAllText(Path.Combine(bundles, "downloaded.bundle"), "new");
        StartAgain(f);

        Assert.Equal("from this app", Preferences.GetString("player.note"));
        Assert.Equal(41, PersistentDataMgr.GetInt(PokerConst.SvnVersionKey, -1));
        Assert.True(File.Exists(Path.Combine(bundles, "downloaded.bundle")));

        // Without its language files the device is set up again, as after a new install.
        Directory.Delete(Util.LanguageDirectory, recursive: true);
        StartAgain(f);

        Assert.False(Preferences.HasKey("player.note"));
        Assert.Equal(1, PersistentDataMgr.GetInt(PokerConst.SvnVersionKey, -1));
        Assert.True(File.Exists(Util.LanguageDirectory + "SupportLanguage.txt"));
    }

    [Fact]
    public void A_debug_build_copies_the_languages_without_wiping_and_goes_straight_to_the_run_state()
    {
        using var f = new ScriptHostFixture();
        f.WriteMain("function Main() end");
        f.WriteScript("CSLanguage/SupportLanguage.txt", Languages);
        f.WriteScript("CSLanguage/CSLocalizable_EN.txt", "CheckingVersion = \"Checking\"");
        Preferences.SetString("player.note", "kept");
        var progress = new List<string>();
        void OnProgress(string info, float value, bool isDownload, string size, string speed) => progress.Add(info);
        VidorIrazud.updateProgress += OnProgress;
        AppConst.DebugMode = true;
        try
        {
            f.Start();
        }
        finally
        {
            AppConst.DebugMode = false;
            VidorIrazud.updateProgress -= OnProgress;
        }

        Assert.Equal("AppRun", f.Root.FSM!.CurState!.Name);
        Assert.False(f.Log.Contains(LogType.Warning, "AppStartup --> AppUpdate"));
        Assert.Equal("kept", Preferences.GetString("player.note"));
        Assert.Equal(1, PersistentDataMgr.GetInt(PokerConst.DeviceTimeStampKey, -1));
        Assert.True(File.Exists(Util.LanguageDirectory + "CSLocalizable_EN.txt"));
        Assert.Contains("Checking", progress);
        Assert.NotNull(LuaModule.Instance);
    }

    [Fact]
    public void The_start_puts_up_the_loading_view_and_it_stays_for_the_next_states()
    {
        using var f = new ScriptHostFixture();
        f.CopyPackaged("Resources/UI");
        f.WriteMain("function Main() end");

        f.Start();

        Assert.Equal("AppRun", f.Root.FSM!.CurState!.Name);
        var loading = IMO.PanelManager.panelDic[PokerConst.LoadingViewPath].panelGo;
        Assert.Equal("Loading", loading.Name);
        Assert.True(loading.ActiveInHierarchy);
        Assert.NotNull(loading.GetComponent<LoadingView>());
    }
}
