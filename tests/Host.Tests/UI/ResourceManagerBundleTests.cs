using System.Text;
using Norvale;
using Platform.Audio;
using Platform.Content;
using Platform.Engine;
using Platform.Services;
using Platform.Widgets;
using Tessera;

namespace Host.Tests.UI;

/// <summary>The bundle road of the older loader, over bundles written into the test's writable bundle folder.</summary>
public sealed class ResourceManagerBundleTests : IDisposable
{
    const string ShopView = """{ "name": "Shop", "components": [ { "component": "Panel" } ], "children": [ { "name": "Title", "components": [ { "component": "Label", "text": "Shop" } ] } ] }""";
    const string PlainView = """{ "name": "Plain", "children": [ { "name": "Empty" } ] }""";

    readonly UIFixture _f = new();
    readonly List<(string Id, object? Value)> _raised = new();

    public ResourceManagerBundleTests()
    {
        ZentiroAssetbundleConfig.s_instantce = null;
        CrashReportClient.ClearReports();
        Directory.CreateDirectory(Util.BundleDirectory);
        ResourceManager.InitCallBack += OnLoaded;
    }

    public void Dispose()
    {
        ResourceManager.InitCallBack -= OnLoaded;
        ResourceManager.getInstance().OnRelease();
        ZentiroAssetbundleConfig.s_instantce = null;
        _f.Dispose();
    }

    [Fact]
    public void LoadAsync_opens_a_bundle_once_and_answers_a_new_active_copy_each_call()
    {
        WriteTable("""{ "assetbundle": { "shop": { "name": "shop", "isbase": false, "assets": [ "Assets/UI/Shop.json" ] } } }""", """{ "bundles": { "shop": [] } }""");
        WriteBundle("shop", ("Assets/UI/Shop.json", BundleEntryKind.ViewTemplate, ShopView));

        var one = Assert.IsType<Node>(ResourceManager.LoadAsync("Assets/UI/Shop.json", "GameObject"));
        var two = Assert.IsType<Node>(ResourceManager.LoadAsync("Assets/UI/Shop.json", "GameObject"));

        Assert.NotSame(one, two);
        Assert.All(new[] { one, two }, n => Assert.True(n.ActiveInHierarchy));
        Assert.Equal("Shop", one.Name);
        Assert.Equal(new[] { "Assets/UI/Shop.json", "Assets/UI/Shop.json" }, _raised.Select(r => r.Id));
        // Not a base bundle: out of the map at once, closed at the next frame step.
        Assert.False(ResourceManager.loadedAssetbundles.ContainsKey("shop"));
        var queued = Assert.Single(ResourceManager.unloadAssetbundles);
        Assert.True(queued.IsOpen);

        ResourceManager.Update();

        Assert.False(queued.IsOpen);
        Assert.Empty(ResourceManager.unloadAssetbundles);
        var three = Assert.IsType<Node>(ResourceManager.LoadAsync("Assets/UI/Shop.json", string.Empty));
        Assert.NotNull(three.GetComponentInChildren<Label>(includeInactive: true));
    }

    [Fact]
    public void A_base_bundle_and_the_dependencies_it_needs_stay_open_after_Update()
    {
        WriteTable(
            """{ "assetbundle": { "ui": { "name": "ui", "isbase": true, "assets": [ "Assets/UI/Shop.json" ] }, "common": { "name": "common", "isbase": false, "assets": [ "Assets/Common/Words.txt" ] }, "font": { "name": "font", "assets": [] } } }""",
            """{ "bundles": { "ui": [ "common" ], "common": [ "font" ], "font": [] } }""");
        WriteBundle("ui", ("Assets/UI/Shop.json", BundleEntryKind.ViewTemplate, ShopView));
        WriteBundle("common", ("Assets/Common/Words.txt", BundleEntryKind.TextAsset, "hello"));
        WriteBundle("font", ("Assets/Font/Readme.txt", BundleEntryKind.TextAsset, "glyphs"));

        Assert.NotNull(ResourceManager.LoadAsync("Assets/UI/Shop.json", string.Empty));
        ResourceManager.Update();

        Assert.Equal(new[] { "common", "font", "ui" }, ResourceManager.loadedAssetbundles.Keys.Order());
        Assert.Empty(ResourceManager.unloadAssetbundles);
        // The dependency's own listed assets were cached when it was opened.
        Assert.Equal("hello", Assert.IsType<TextAsset>(ResourceManager.LoadAsync("Assets/Common/Words.txt", string.Empty)).Text);
        Assert.False(_f.Log.Contains(LogType.Error, "UnloadBase error:"));

        ResourceManager.getInstance().OnRelease();
        Assert.Empty(ResourceManager.loadedAssetbundles);
        Assert.Empty(ResourceManager.loadedAssets);
    }

    [Fact]
    public void The_table_gives_an_asset_to_the_first_bundle_listing_it_and_answers_lookups_by_key()
    {
        WriteTable(
            """{ "assetbundle": { "first": { "name": "first-name", "isbase": true, "depend": [ "x" ], "assets": [ "A", "B" ] }, "second": { "name": "second", "assets": [ "B", "C" ] } } }""",
            """{ "bundles": { "first": [ "second" ], "second": [] } }""");

        var table = Assert.IsType<JsonBundleTableConfig>(ZentiroAssetbundleConfig.getInstance());

        Assert.Equal("first-name", table.GetAssetBundleName("B"));
        Assert.Equal("second", table.GetAssetBundleName("C"));
        Assert.Equal(string.Empty, table.GetAssetBundleName("D"));
        Assert.True(table.HasAsset("A"));
        Assert.False(table.HasAsset("D"));
        Assert.True(table.IsBaseBundle("first"));
        Assert.False(table.IsBaseBundle("first-name"));
        Assert.False(table.IsBaseBundle("second"));
        Assert.Equal(new[] { "second" }, table.GetAllDependencies("first"));
        Assert.Empty(table.GetAssetsList("nobody"));
        var list = table.GetAssetsList("first");
        list[0] = "changed";
        Assert.Equal("A", table.GetAssetsList("first")[0]);
        Assert.Same(table, ZentiroAssetbundleConfig.getInstance());
    }

    [Theory]
    [InlineData(true, "Exists>> True txt is empty!")]
    [InlineData(false, null)]
    public void An_empty_or_missing_table_is_logged_reported_and_leaves_every_load_not_found(bool tableFileExists, string? emptyText)
    {
        if (tableFileExists)
        {
            WriteTable(string.Empty, """{ "bundles": {} }""");
        }
        else
        {
            // The package beside the tests ships a table; this device has none anywhere.
            Folders.Configure(Folders.PersistentData, Folders.Cache, Path.Combine(_f.Root, "no-package"));
        }

        Assert.Null(ResourceManager.LoadAsync("Assets/UI/Shop.json", string.Empty));

        var report = Assert.Single(CrashReportClient.Reports, r => r.Name == "U4AssetbundleConfig.LoadConfig");
        if (emptyText is not null)
        {
            Assert.EndsWith(emptyText, report.Message);
            Assert.Equal(string.Empty, report.StackTrace);
        }
        else
        {
            Assert.NotEqual(string.Empty, report.StackTrace);
        }
        Assert.True(_f.Log.Contains(LogType.Error, "LoadAsync error: no found =Assets/UI/Shop.json"));
        Assert.DoesNotContain(CrashReportClient.Reports, r => r.Name == "LoadAsync");
    }

    [Fact]
    public void Several_objects_under_one_name_give_the_view_with_a_widget_or_nothing()
    {
        WriteTable(
            """{ "assetbundle": { "art": { "name": "art", "assets": [ "Assets/Art/Shop.json", "Assets/Art/Plain.json" ] } } }""",
            """{ "bundles": { "art": [] } }""");
        WriteBundle("art",
            ("Assets/Art/Shop.json", BundleEntryKind.ViewTemplate, ShopView),
            ("Assets/Art/Other/Shop.txt", BundleEntryKind.TextAsset, "text"),
            ("Assets/Art/Plain.json", BundleEntryKind.ViewTemplate, PlainView),
            ("Assets/Art/Other/Plain.txt", BundleEntryKind.TextAsset, "text"));

        Assert.Equal("Shop", Assert.IsType<Node>(ResourceManager.LoadAsync("Assets/Art/Shop.json", string.Empty)).Name);
        Assert.Null(ResourceManager.LoadAsync("Assets/Art/Plain.json", string.Empty));
        Assert.True(_f.Log.Contains(LogType.Error, "LoadAsync error: no found =Assets/Art/Plain.json"));
    }

    [Fact]
    public void A_listed_bundle_whose_file_is_missing_ends_in_the_failure_dialog_log_and_report()
    {
        WriteTable("""{ "assetbundle": { "gone": { "name": "gone", "assets": [ "Assets/Gone.json" ] } } }""", """{ "bundles": { "gone": [] } }""");

        Assert.Null(ResourceManager.LoadAsync("Assets/Gone.json", string.Empty));

        var report = Assert.Single(CrashReportClient.Reports, r => r.Name == "LoadAsync");
        Assert.Contains(">>Assets/Gone.json>>goneThe bundle 'gone' is not open", report.Message);
        Assert.True(_f.Log.Contains(LogType.Error, "InvalidOperationException"));
        Assert.Empty(ResourceManager.loadedAssetbundles);
        Assert.Empty(ResourceManager.unloadAssetbundles);
    }

    [Fact]
    public void Sounds_textures_and_animation_clips_load_as_their_own_types_and_a_clip_plays_under_its_key()
    {
        WriteTable(
            """{ "assetbundle": { "media": { "name": "media", "assets": [ "Assets/Media/Click.wav", "Assets/Media/Dot.png", "Assets/Media/Spin.anim.json" ] } } }""",
            """{ "bundles": { "media": [] } }""");
        var writer = new BundleArchiveWriter("media");
        writer.Add("Assets/Media/Click.wav", BundleEntryKind.Audio, Wave(channels: 2, frequency: 8000, frames: 4000));
        writer.Add("Assets/Media/Dot.png", BundleEntryKind.Texture, File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "content", "Resources", "UI", "Lobby", "Banner.png")));
        writer.Add("Assets/Media/Spin.anim.json", BundleEntryKind.AnimationClip, Encoding.UTF8.GetBytes("""{ "length": 0.5, "wrapMode": "Once" }"""));
        File.WriteAllBytes(Util.GetBundleFileLocalPath("media"), writer.ToArray());

        var clip = ResourceManager.getInstance().LoadAudio("Assets/Media/Click.wav", isAB: true);
        var texture = ResourceManager.LoadTexture("Assets/Media/Dot.png");
        var node = new Node("Effect");
        ResourceManager.PlayAnimation(node, "spin", "Assets/Media/Spin.anim.json", ignoreTimeScale: false);

        Assert.Equal((2, 8000, 0.5f), (clip!.Channels, clip.Frequency, clip.Length));
        Assert.True(texture!.Width > 0);
        var animation = node.GetComponent<Animation>()!;
        Assert.Equal(0.5f, animation.GetClip("spin")!.Length);
        Assert.True(animation.IsPlaying("spin"));
        _f.Host.Step(0.3);
        Assert.True(animation.IsPlaying("spin"));
        _f.Host.Step(0.3);
        Assert.False(animation.IsPlaying("spin"));
    }

    [Fact]
    public void A_clip_played_on_real_time_gets_the_real_time_driver_and_a_second_play_restarts_its_count()
    {
        WriteTable(
            """{ "assetbundle": { "media": { "name": "media", "assets": [ "Assets/Media/Spin.anim.json" ] } } }""",
            """{ "bundles": { "media": [] } }""");
        var writer = new BundleArchiveWriter("media");
        writer.Add("Assets/Media/Spin.anim.json", BundleEntryKind.AnimationClip, Encoding.UTF8.GetBytes("""{ "length": 2, "wrapMode": "Once" }"""));
        File.WriteAllBytes(Util.GetBundleFileLocalPath("media"), writer.ToArray());
        var node = new Node("Effect");
        Time.TimeScale = 0;
        try
        {
            ResourceManager.PlayAnimation(node, "spin", "Assets/Media/Spin.anim.json", ignoreTimeScale: true);
            var driver = node.GetComponent<Host.UI.RealTimeAnimation>()!;
            _f.Host.Step(0.5, 2);
            Assert.Equal(1f, driver.time, 4);
            driver.Enabled = false;

            ResourceManager.PlayAnimation(node, "spin", "Assets/Media/Spin.anim.json", ignoreTimeScale: true);

            Assert.True(driver.Enabled);
            Assert.Equal(0f, driver.time);
            Assert.Single(node.GetComponents<Host.UI.RealTimeAnimation>());
            _f.Host.Step(0.5);
            Assert.Equal(0.25f, node.GetComponent<Animation>()!.GetState("spin")!.normalizedTime, 4);
            Assert.DoesNotContain(_f.Log.Entries, e => e.Type == LogType.Warning);
        }
        finally
        {
            Time.TimeScale = 1;
        }
    }

    [Fact]
    public void LoadTextAssetBundle_reads_a_text_closes_the_file_and_refuses_files_outside_the_app()
    {
        var path = WriteBundle("texts", ("Assets/Texts/Hello.txt", BundleEntryKind.TextAsset, "\uFEFFhello"));

        Assert.Equal("hello", ResourceManager.LoadTextAssetBundle(path, "Hello"));
        Assert.Equal(string.Empty, ResourceManager.LoadTextAssetBundle(path, "Missing"));
        Assert.True(_f.Log.Contains(LogType.Warning, $"在当前assetbundle（{path}）找不到文本资源Missing!"));
        // Nothing holds the file any more.
        using (new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        {
        }

        var outside = Path.Combine(Path.GetTempPath(), "outside-" + Guid.NewGuid().ToString("N") + ".assetbundle");
        File.Copy(path, outside);
        try
        {
            Assert.Equal(string.Empty, ResourceManager.LoadTextAssetBundle(outside, "Hello"));
            Assert.Equal(string.Empty, ResourceManager.LoadTextAssetBundle("../../../../../" + outside, "Hello"));
            Assert.True(_f.Log.Contains(LogType.Error, "is outside the app's folders"));
        }
        finally
        {
            File.Delete(outside);
        }
    }

    void OnLoaded(string id, object? value) => _raised.Add((id, value));

    static void WriteTable(string table, string manifest)
    {
        var info = new BundleArchiveWriter("Info_Local");
        info.Add("Assets/AssetBundles.txt", BundleEntryKind.TextAsset, Encoding.UTF8.GetBytes(table));
        File.WriteAllBytes(Util.GetBundleLocalPathByName("Info_Local"), info.ToArray());
        var build = new BundleArchiveWriter("AssetBundle");
        build.Add("AssetBundleManifest.json", BundleEntryKind.ConfigAsset, Encoding.UTF8.GetBytes(manifest));
        File.WriteAllBytes(Util.GetBundleFileLocalPath("AssetBundle"), build.ToArray());
    }

    static string WriteBundle(string name, params (string Path, BundleEntryKind Kind, string Text)[] entries)
    {
        var writer = new BundleArchiveWriter(name);
        foreach (var (path, kind, text) in entries)
        {
            writer.Add(path, kind, Encoding.UTF8.GetBytes(text));
        }
        var file = Util.GetBundleFileLocalPath(name);
        File.WriteAllBytes(file, writer.ToArray());
        return file;
    }

    internal static byte[] Wave(int channels, int frequency, int frames)
    {
        int data = frames * channels * 2;
        var bytes = new byte[44 + data];
        Encoding.ASCII.GetBytes("RIFF").CopyTo(bytes, 0);
        BitConverter.GetBytes(36 + data).CopyTo(bytes, 4);
        Encoding.ASCII.GetBytes("WAVEfmt ").CopyTo(bytes, 8);
        BitConverter.GetBytes(16).CopyTo(bytes, 16);
        BitConverter.GetBytes((short)1).CopyTo(bytes, 20);
        BitConverter.GetBytes((short)channels).CopyTo(bytes, 22);
        BitConverter.GetBytes(frequency).CopyTo(bytes, 24);
        BitConverter.GetBytes(frequency * channels * 2).CopyTo(bytes, 28);
        BitConverter.GetBytes((short)(channels * 2)).CopyTo(bytes, 32);
        BitConverter.GetBytes((short)16).CopyTo(bytes, 34);
        Encoding.ASCII.GetBytes("data").CopyTo(bytes, 36);
        BitConverter.GetBytes(data).CopyTo(bytes, 40);
        return bytes;
    }
}
