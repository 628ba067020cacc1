using Parcelio;
using Platform.Engine;

namespace Host.Tests.Content.Loading;

/// <summary>Asset handles over shipped bundles, frame by frame on a manual clock.</summary>
public sealed class AssetLoadingTests : IDisposable
{
    const string Shop = "Assets/UI/Shop.view.json";
    const string Hint = "Assets/UI/Hint.txt";
    const string Palette = "Assets/Common/Palette.txt";
    const string News = "Assets/Texts/News.txt";

    readonly LoadingFixture _f = new(content =>
    {
        content.Write(Shop, LoadingFixture.View);
        content.Write(Hint, "hint");
        content.Write(Palette, "red");
        content.Write(News, "news");
    });

    public void Dispose() => _f.Dispose();

    [Fact]
    public void A_path_loaded_twice_is_one_handle_that_unloads_only_after_both_releases_on_a_later_frame()
    {
        var first = Asset.Load(News, typeof(TextAsset))!;
        var second = Asset.Load(News, Asset.ObjectType)!;

        Assert.Same(first, second);
        Assert.Equal(2, first.referenceCount);
        Assert.Equal("news", ((TextAsset)first.asset!).Text);
        var bundle = _f.BundleOf(News)!;

        first.Release();
        _f.Frames(3);
        Assert.Equal(LoadableStatus.SuccessToLoad, first.status);
        Assert.True(bundle.assetBundle!.IsOpen);

        second.Release();
        Assert.Equal(LoadableStatus.SuccessToLoad, first.status);
        _f.Frame();

        Assert.Equal(LoadableStatus.Unloaded, first.status);
        Assert.Equal(LoadableStatus.Unloaded, bundle.status);
        Assert.Null(_f.BundleOf(News));
        Assert.NotSame(first, Asset.Load(News, typeof(TextAsset)));
    }

    [Fact]
    public void Released_and_loaded_again_in_one_frame_stays_loaded()
    {
        var handle = Asset.Load(News, typeof(TextAsset))!;
        var text = handle.asset;

        handle.Release();
        Assert.Same(handle, Asset.Load(News, typeof(TextAsset)));
        _f.Frames(2);

        Assert.Equal((LoadableStatus.SuccessToLoad, 1), (handle.status, handle.referenceCount));
        Assert.True(text!.IsAlive);
    }

    [Fact]
    public void An_asynchronous_load_completes_on_a_later_frame_and_a_second_one_on_the_next_frame()
    {
        var calls = new List<string>();

        var handle = Asset.LoadAsync(Hint, typeof(TextAsset), h => calls.Add("first " + ((TextAsset)h.asset!).Text))!;
        Assert.Empty(calls);
        Assert.Equal(LoadableStatus.DependentLoading, handle.status);
        _f.FramesUntil(() => calls.Count > 0);
        Assert.Equal(["first hint"], calls);
        Assert.True(handle.frames >= 1);

        Asset.LoadAsync(Hint, typeof(TextAsset), h => calls.Add("second"));
        Assert.Single(calls);
        _f.Frame();

        Assert.Equal(["first hint", "second"], calls);
        Assert.Equal(2, handle.referenceCount);
    }

    [Fact]
    public void Two_assets_of_one_bundle_share_its_handle_and_it_closes_after_both()
    {
        var shop = Asset.Load(Shop, Asset.ObjectType)!;
        var hint = Asset.Load(Hint, typeof(TextAsset))!;
        var ui = _f.BundleOf(Shop)!;
        var common = _f.BundleOf(Palette)!;
        var archive = ui.assetBundle!;

        Assert.Equal(2, ui.referenceCount);
        // The view's bundle needs "common": both are held for each of the two assets.
        Assert.Equal(2, common.referenceCount);

        shop.Release();
        _f.Frame();
        Assert.Equal(LoadableStatus.Unloaded, shop.status);
        Assert.True(archive.IsOpen);
        Assert.Equal(1, ui.referenceCount);

        hint.Release();
        _f.Frame();
        Assert.False(archive.IsOpen);
        Assert.Equal(LoadableStatus.Unloaded, common.status);
    }

    [Fact]
    public void A_template_goes_only_with_its_bundle_while_another_object_is_freed_with_its_handle()
    {
        var holder = Asset.Load(Hint, typeof(TextAsset))!;
        var shop = Asset.Load(Shop, Asset.ObjectType)!;
        var template = Assert.IsType<Node>(shop.asset);
        var news = Asset.Load(News, typeof(TextAsset))!;
        var text = news.asset!;

        shop.Release();
        news.Release();
        _f.Frame();

        Assert.True(template.IsAlive);
        Assert.False(text.IsAlive);
        holder.Release();
        _f.Frame();
        Assert.False(template.IsAlive);
    }

    [Fact]
    public void Unused_objects_are_released_once_after_a_walk_that_freed_some_and_never_for_templates_alone()
    {
        int releases = 0;
        void OnRelease() => releases++;
        Application.UnloadingUnusedAssets += OnRelease;
        try
        {
            var shop = Asset.Load(Shop, Asset.ObjectType)!;
            shop.Release();
            _f.Frame();
            Assert.Equal(0, releases);

            var news = Asset.Load(News, typeof(TextAsset))!;
            var hint = Asset.Load(Hint, typeof(TextAsset))!;
            news.Release();
            hint.Release();
            _f.Frames(2);
            Assert.Equal(1, releases);
        }
        finally
        {
            Application.UnloadingUnusedAssets -= OnRelease;
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_path_no_manifest_lists_logs_file_not_found_and_answers_none(bool async)
    {
        var handle = async ? Asset.LoadAsync("Assets/UI/Missing.txt", typeof(TextAsset)) : Asset.Load("Assets/UI/Missing.txt", typeof(TextAsset));

        Assert.Null(handle);
        Assert.True(_f.Log.Contains(LogType.Error, "FileNotFoundException Assets/UI/Missing.txt"));
        Assert.Equal(0, Asset.KnownCount);
    }

    [Fact]
    public void An_asset_of_another_type_than_its_kind_is_a_failure_whose_reference_is_given_back()
    {
        var heard = new List<LoadableStatus>();
        var handle = Asset.LoadAsync(News, typeof(Platform.Rendering.Texture), h => heard.Add(h.status))!;

        _f.FramesUntil(() => handle.isDone);
        _f.Frame();

        Assert.Equal([LoadableStatus.FailedToLoad], heard);
        Assert.Equal("asset == null", handle.error);
        Assert.True(_f.Log.Contains(LogType.Error, "Unable to load BundledAsset " + News + " with error: asset == null"));
        Assert.Equal(0, handle.referenceCount);
        _f.Frame();
        Assert.Equal(LoadableStatus.Unloaded, handle.status);
    }

    [Fact]
    public void A_shipped_bundle_changed_after_the_build_is_refused_at_its_open()
    {
        var data = Path.Combine(_f.Content.Package, "Bundles", "data.bin");
        var bytes = File.ReadAllBytes(data);
        // The last bundle packed is the one of the remaining assets.
        bytes[^100] ^= 0x5A;
        File.WriteAllBytes(data, bytes);

        var handle = Asset.Load(News, typeof(TextAsset))!;

        Assert.Equal((LoadableStatus.FailedToLoad, "assetBundle == null"), (handle.status, handle.error));
        Assert.Null(handle.asset);
        Assert.True(_f.Log.Contains(LogType.Error, "its listed hash is"));
    }

    [Fact]
    public void The_updater_going_closes_every_bundle_with_its_objects()
    {
        var shop = Asset.Load(Shop, Asset.ObjectType)!;
        var archive = _f.BundleOf(Shop)!.assetBundle!;

        EngineObject.Destroy(Updater.Instance);
        _f.Frame();

        Assert.False(archive.IsOpen);
        Assert.False(shop.asset!.IsAlive);
        Assert.Equal(0, Asset.KnownCount);
        Assert.Equal(0, Loadable.LoadingCount);
    }
}
