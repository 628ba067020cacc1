using Host.Content;
using Host.UI;
using Parcelio;
using Parcelio.Scripts;
using Platform.Engine;

namespace Host.Tests.Content.Loading;

/// <summary>The asset cache and its delayed unload, driven by the content facade's per-frame step on a manual clock.</summary>
public sealed class AssetCacheTests : IDisposable
{
    const string Shop = "Assets/UI/Shop.view.json";
    const string News = "Assets/Texts/News.txt";

    readonly LoadingFixture _f = new(content =>
    {
        content.Write(Shop, LoadingFixture.View);
        content.Write(News, "news");
    });

    public AssetCacheTests()
    {
        // The facade's component runs the cache's per-frame step.
        _ = VersionManager.Instance;
    }

    public void Dispose()
    {
        Time.TimeScale = 1;
        _f.Dispose();
    }

    Asset Template => Asset.Find(Shop)!;

    void Seconds(double seconds)
    {
        for (double t = 0; t < seconds - 1e-9; t += 0.5)
        {
            _f.Host.Step(0.5);
        }
    }

    [Fact]
    public void Three_copies_give_back_two_references_then_the_last_after_thirty_seconds()
    {
        var copies = new[] { VersionManager.LoadAndInstance(Shop), VersionManager.LoadAndInstance(Shop), VersionManager.LoadAndInstance(Shop) };
        var handle = Template;
        Assert.Equal(3, handle.referenceCount);
        Assert.All(copies, c => Assert.Equal("Shop", c.Name));
        Assert.All(copies, c => Assert.Equal(Shop, c.GetComponent<DestroyBehaviour>()!.assetPath));

        EngineObject.Destroy(copies[0]);
        EngineObject.Destroy(copies[1]);
        _f.Frame();
        Assert.Equal(1, handle.referenceCount);

        EngineObject.Destroy(copies[2]);
        _f.Frame();
        Assert.True(AssetManager.Instance.IsDelayedUnloadTimerActive(Shop));
        Seconds(29.5);
        Assert.Equal((1, LoadableStatus.SuccessToLoad), (handle.referenceCount, handle.status));

        Seconds(1);
        Assert.Equal(0, handle.referenceCount);
        Assert.False(AssetManager.Instance.assetReferences.ContainsKey(Shop));
        _f.Frame();
        Assert.Equal(LoadableStatus.Unloaded, handle.status);
        Assert.Null(_f.BundleOf(Shop));
    }

    [Fact]
    public void A_copy_made_within_the_delay_calls_the_unload_off_and_keeps_the_count()
    {
        var copy = VersionManager.LoadAndInstance(Shop);
        EngineObject.Destroy(copy);
        _f.Frame();
        Seconds(10);

        var again = VersionManager.LoadAndInstance(Shop);

        Assert.False(AssetManager.Instance.IsDelayedUnloadTimerActive(Shop));
        Assert.Equal(1, Template.referenceCount);
        Seconds(40);
        Assert.Equal(LoadableStatus.SuccessToLoad, Template.status);
        Assert.True(again.IsAlive);
    }

    [Fact]
    public void A_second_release_of_the_last_reference_restarts_the_delay_and_gives_back_once()
    {
        VersionManager.LoadAndInstance(Shop);
        var handle = Template;
        AssetManager.Instance.ReleaseAsset(Shop);
        Seconds(20);

        AssetManager.Instance.ReleaseAsset(Shop);
        Seconds(20);
        Assert.Equal(1, handle.referenceCount);
        Seconds(11);

        Assert.Equal(0, handle.referenceCount);
        Assert.False(_f.Log.Contains(LogType.Warning, "Release BundledAsset"));
    }

    [Fact]
    public void The_delay_counts_scaled_time_so_a_time_scale_of_zero_holds_it()
    {
        var copy = VersionManager.LoadAndInstance(Shop);
        var handle = Template;
        EngineObject.Destroy(copy);
        _f.Frame();

        float left = AssetManager.Instance.delayedUnloadTimers[Shop];

        Time.TimeScale = 0;
        Seconds(100);
        Assert.Equal((1, left), (handle.referenceCount, AssetManager.Instance.delayedUnloadTimers[Shop]));

        Time.TimeScale = 1;
        Seconds(31);
        Assert.Equal(0, handle.referenceCount);
    }

    [Fact]
    public void Typed_loads_are_each_kept_until_the_cached_assets_are_given_back()
    {
        for (int i = 0; i < 5; i++)
        {
            AssetManager.Instance.LoadAsset(News, typeof(TextAsset));
        }
        var handle = Asset.Find(News)!;
        Assert.Equal((5, 5), (AssetManager.Instance.cachedAsset.Count, handle.referenceCount));

        AssetManager.Instance.ReleaseCachedAssets();

        Assert.Equal((0, 0), (AssetManager.Instance.cachedAsset.Count, handle.referenceCount));
        _f.Frame();
        Assert.Equal(LoadableStatus.Unloaded, handle.status);
    }

    [Fact]
    public void A_node_copy_takes_its_own_reference_for_each_marker_and_a_destroyed_parent_gives_them_back()
    {
        var holder = new Node("Holder");
        VersionManager.LoadAndInstance(Shop, holder);
        VersionManager.LoadAndInstance(Shop, holder);
        var handle = Template;
        Assert.Equal(2, handle.referenceCount);

        var clone = UITools.CloneNode(holder, null, "Clone");
        Assert.Equal(4, handle.referenceCount);

        EngineObject.Destroy(clone);
        EngineObject.Destroy(holder);
        _f.Frame();
        Assert.Equal(1, handle.referenceCount);
        Assert.True(AssetManager.Instance.IsDelayedUnloadTimerActive(Shop));
    }

    [Fact]
    public void A_path_no_manifest_lists_is_kept_without_a_handle_and_forgotten_after_its_delay()
    {
        Assert.Throws<InvalidOperationException>(() => VersionManager.LoadAndInstance("Assets/UI/Missing.view.json"));
        Assert.True(AssetManager.Instance.assetReferences.ContainsKey("Assets/UI/Missing.view.json"));

        AssetManager.Instance.ReleaseAsset("Assets/UI/Missing.view.json");
        Seconds(31);

        Assert.False(AssetManager.Instance.assetReferences.ContainsKey("Assets/UI/Missing.view.json"));
    }

    [Fact]
    public void The_group_configuration_loads_as_its_own_type_and_copies_deeply()
    {
        var info = Assert.IsType<GroupInfo>(Asset.Load("Assets/Arts/Config/RunTime/GroupInfoConfig.asset", Asset.ObjectType)!.asset);
        Assert.Equal(("Base", false), (info.allGroup[0].GroupName, info.allGroup[0].IsAutoDownload));
        Assert.True(info.isCompletePkg);

        var copy = info.Clone();
        copy.allGroup[0].IsAutoDownload = true;
        copy.preloadGroup.Add("Extra");
        Assert.False(info.allGroup[0].IsAutoDownload);
        Assert.DoesNotContain("Extra", info.preloadGroup);

        copy.Clear();
        Assert.Equal((0, 0, 0, false), (copy.allGroup.Count, copy.preloadGroup.Count, copy.preloadAsset.Count, copy.isCompletePkg));
    }
}
