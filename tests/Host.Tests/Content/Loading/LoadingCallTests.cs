using Host.App;
using Host.Content;
using Host.UI;
using Norvale;
using Parcelio;
using Parcelio.Scripts;
using Platform.Audio;
using Platform.Engine;
using Platform.Widgets;

namespace Host.Tests.Content.Loading;

/// <summary>The content facade's loading calls over a package of small views, texts and a clip.</summary>
public sealed class LoadingCallTests : IDisposable
{
    const string Shop = "Assets/UI/Shop.view.json";
    const string Cloned = "Assets/UI/Cloned.view.json";
    const string Banner = "Assets/UI/Banner.view.json";
    const string News = "Assets/Texts/News.txt";
    const string Spin = "Assets/Anim/Spin.anim.json";

    readonly LoadingFixture _f = new(content =>
    {
        content.Write(Shop, LoadingFixture.View);
        content.Write(Cloned, """{ "name": "Panel(Clone)" }""");
        content.Write(Banner, """{ "name": "Banner", "components": [ { "component": "TextureWidget", "width": 64, "height": 32 } ] }""");
        content.Write(News, "news");
        content.Write(Spin, """{ "length": 2, "wrapMode": "Loop" }""");
    });

    readonly List<(string Path, object? Value)> _announced = new();
    readonly List<(string Path, object? Value)> _olderAnnounced = new();

    public LoadingCallTests()
    {
        _ = VersionManager.Instance;
        TipsManager.ClearForTests();
        MultiLanguageUtil.ResetForTests();
        VersionManager.InitCallBack += OnAnnounced;
        ResourceManager.InitCallBack += OnOlderAnnounced;
    }

    public void Dispose()
    {
        VersionManager.InitCallBack -= OnAnnounced;
        ResourceManager.InitCallBack -= OnOlderAnnounced;
        MultiLanguageUtil.ResetForTests();
        TipsManager.ClearForTests();
        VersionManager.appName = null;
        _f.Dispose();
    }

    void OnAnnounced(string path, object? value) => _announced.Add((path, value));

    void OnOlderAnnounced(string path, object? value) => _olderAnnounced.Add((path, value));

    [Theory]
    [InlineData(Shop, "Shop")]
    [InlineData(Cloned, "Panel")]
    public void A_copy_is_named_like_its_template_without_any_clone_mark(string path, string name)
    {
        var copy = VersionManager.LoadAndInstance(path);

        Assert.Equal(name, copy.Name);
        Assert.True(copy.ActiveSelf);
        Assert.Null(copy.Parent);
        Assert.Equal([(path, (object?)copy)], _announced);
    }

    [Fact]
    public void A_placed_and_renamed_copy_is_announced_twice_before_and_after()
    {
        var parent = new Node("Parent") { LocalScale = new System.Numerics.Vector3(2, 2, 2) };

        var copy = VersionManager.LoadAndInstance(Shop, "ShopView", parent);

        Assert.Same(parent, copy.Parent);
        Assert.Equal("ShopView", copy.Name);
        Assert.Equal(System.Numerics.Vector3.Zero, copy.LocalPosition);
        Assert.Equal(System.Numerics.Vector3.One, copy.LocalScale);
        Assert.Equal([(Shop, (object?)copy), (Shop, copy)], _announced);
        Assert.Equal(Shop, copy.GetComponent<DestroyBehaviour>()!.assetPath);
    }

    [Fact]
    public void A_template_carrying_its_own_marker_keeps_its_path_in_the_copies()
    {
        var template = (Node)AssetManager.Instance.LoadAsset(Shop, Asset.ObjectType)!.asset!;
        template.AddComponent<DestroyBehaviour>().assetPath = "Assets/UI/Other.view.json";

        var copy = VersionManager.LoadAndInstance(Shop);

        var marker = Assert.Single(copy.GetComponents<DestroyBehaviour>());
        Assert.Equal("Assets/UI/Other.view.json", marker.assetPath);
    }

    [Fact]
    public void A_missing_view_or_text_raises_to_the_caller_and_a_missing_typed_asset_is_null()
    {
        Assert.Throws<InvalidOperationException>(() => VersionManager.LoadAndInstance("Assets/UI/Missing.view.json"));
        Assert.Throws<InvalidOperationException>(() => VersionManager.LoadTextAsset("Assets/Texts/Missing.txt"));
        Assert.Throws<InvalidOperationException>(() => VersionManager.LoadBytes("Assets/Texts/Missing.txt"));
        Assert.Null(VersionManager.LoadAudioClip("Assets/Sounds/Missing.wav"));
        Assert.Null(VersionManager.LoadUITexture("Assets/UI/Missing.view.json"));
        Assert.Null(VersionManager.LoadConfigAsset<GroupInfo>("Assets/Missing.asset"));
        Assert.Empty(_announced);
    }

    [Fact]
    public void Typed_loads_answer_their_type_or_null_and_stay_cached_until_released()
    {
        Assert.Equal("news", VersionManager.LoadTextAsset(News));
        Assert.Equal("news"u8.ToArray(), VersionManager.LoadBytes(News));
        Assert.Null(VersionManager.LoadAudioClip(News));
        var widget = VersionManager.LoadUITexture(Banner);
        Assert.NotNull(widget);
        Assert.Equal((64, 32), (widget!.width, widget.height));
        Assert.IsType<GroupInfo>(VersionManager.LoadConfigAsset<GroupInfo>(VersionManager.GroupConfigPath));
        Assert.Equal(5, AssetManager.Instance.cachedAsset.Count);

        VersionManager.ReleaseCachedAssets();

        Assert.Empty(AssetManager.Instance.cachedAsset);
    }

    [Fact]
    public void Config_asset_readers_get_their_bytes_through_the_cache_and_nothing_for_a_missing_path()
    {
        Assert.Equal("news"u8.ToArray(), ConfigAssets.Source(News));
        Assert.Single(AssetManager.Instance.cachedAsset);

        Assert.Null(ConfigAssets.Source("Assets/Arts/Config/RunTime/TweenAnimation/Missing.asset"));
        Assert.False(_f.Log.Contains(LogType.Error, "Missing.asset"));
    }

    [Fact]
    public void An_asynchronous_view_arrives_as_an_inactive_copy_announced_by_the_older_hook_with_the_requested_path()
    {
        VersionManager.LoadAsync(Shop, typeof(Node));
        Assert.Empty(_olderAnnounced);

        _f.FramesUntil(() => _olderAnnounced.Count > 0);

        var (path, value) = Assert.Single(_olderAnnounced);
        Assert.Equal(Shop, path);
        var copy = Assert.IsType<Node>(value);
        Assert.False(copy.ActiveSelf);
        Assert.Equal("Shop(Clone)", copy.Name);
        Assert.Null(copy.GetComponent<DestroyBehaviour>());
        Assert.Empty(_announced);
    }

    [Theory]
    [InlineData("Node")]
    [InlineData("Object")]
    public void A_script_names_the_asset_type_by_the_hosts_class_name(string typeName)
    {
        VersionManager.LoadAsync(Shop, typeName);
        _f.FramesUntil(() => _olderAnnounced.Count > 0);

        Assert.IsType<Node>(Assert.Single(_olderAnnounced).Value);
        Assert.Throws<ArgumentException>(() => VersionManager.LoadAsync(Shop, "GameObject"));
    }

    [Fact]
    public void A_failed_asynchronous_load_is_logged_and_copies_nothing()
    {
        int roots = SceneManager.ActiveScene.Roots.Count;

        // A text is no sound: the load fails once its bundle is open.
        VersionManager.LoadAsync(News, typeof(AudioClip));
        VersionManager.LoadAsync("Assets/UI/Missing.view.json", typeof(Node));
        _f.FramesUntil(() => _f.Log.Contains(LogType.Error, "LoadAsync: " + News + " could not be loaded"));
        _f.Frame();

        Assert.True(_f.Log.Contains(LogType.Error, "LoadAsync: the content holds no asset at Assets/UI/Missing.view.json"));
        Assert.Empty(_olderAnnounced);
        Assert.Empty(TipsManager.Pushed);
        Assert.Equal(roots, SceneManager.ActiveScene.Roots.Count);
    }

    [Fact]
    public void An_asynchronous_load_that_throws_while_it_is_copied_queues_the_load_failure_dialog()
    {
        // Label tables that cannot be read make the copy's translation throw.
        MultiLanguageUtil.AssetContains = _ => true;
        MultiLanguageUtil.AssetText = _ => throw new IOException("the label table cannot be read");

        VersionManager.LoadAsync(Shop, typeof(Node));
        _f.FramesUntil(() => TipsManager.Pushed.Count > 0);

        var tip = Assert.Single(TipsManager.Pushed);
        Assert.Equal(("AssetLoadFail", "Sorry, " + Shop + " load fail,please restart or reinstall!"), (tip.Id, tip.Content));
        Assert.True(_f.Log.Contains(LogType.Error, "the label table cannot be read"));
        Assert.Empty(_olderAnnounced);
    }

    [Fact]
    public void An_animation_played_twice_under_one_key_loads_its_clip_once_and_runs_on_real_time_when_asked()
    {
        var node = new Node("Spinner");

        VersionManager.PlayAnimation(node, "spin", Spin, ignoreTimeScale: true);
        var realTime = node.GetComponent<RealTimeAnimation>()!;
        realTime.time = 5;
        realTime.Enabled = false;
        VersionManager.PlayAnimation(node, "spin", Spin, ignoreTimeScale: true);

        var animation = node.GetComponent<Animation>()!;
        Assert.True(animation.IsPlaying("spin"));
        Assert.Equal(2f, animation.GetClip("spin")!.Length);
        Assert.Single(AssetManager.Instance.cachedAsset);
        Assert.Single(node.GetComponents<RealTimeAnimation>());
        Assert.Equal((0f, true), (realTime.time, realTime.Enabled));
    }

    [Fact]
    public void An_animation_whose_clip_cannot_be_loaded_plays_nothing()
    {
        var node = new Node("Spinner");

        VersionManager.PlayAnimation(node, "spin", "Assets/Anim/Missing.anim.json", ignoreTimeScale: false);

        Assert.False(node.GetComponent<Animation>()!.isPlaying);
        Assert.Null(node.GetComponent<RealTimeAnimation>());
    }

    [Theory]
    [InlineData(false, "abc", "Shop/Shop.view.json", false)]
    [InlineData(true, "", "Shop/Shop.view.json", false)]
    [InlineData(true, "abc", "Shop/Shop.view.json", true)]
    [InlineData(true, "abc", "Other/Other.view.json", false)]
    public void A_variant_is_taken_only_from_the_authoring_folders_for_a_named_build_when_its_file_exists(bool simulation, string app, string relative, bool variant)
    {
        var folder = Directory.CreateTempSubdirectory("variants-").FullName;
        try
        {
            // Every occurrence of the name takes the app name, so the folder must carry it too.
            Directory.CreateDirectory(Path.Combine(folder, "Shop@@abc"));
            File.WriteAllText(Path.Combine(folder, "Shop@@abc", "Shop@@abc.view.json"), "{}");
            var path = Path.Combine(folder, relative);
            Versions.SimulationMode = simulation;
            VersionManager.appName = app;

            var real = VersionManager.GetRealAssetPath(path);

            Assert.Equal(variant ? Path.Combine(folder, "Shop@@abc", "Shop@@abc.view.json") : path, real);
        }
        finally
        {
            Versions.SimulationMode = false;
            Directory.Delete(folder, recursive: true);
        }
    }
}
