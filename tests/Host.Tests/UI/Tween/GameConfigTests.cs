using Host.Content;
using Host.Tests.App;
using Host.UI;
using Platform.Engine;
using Solvane.PokerTween;

namespace Host.Tests.UI.Tween;

public sealed class GameConfigTests : IDisposable
{
    const string Empty = """{ "id": "e", "anims": [], "childAnims": [] }""";
    readonly TweenClipFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void A_key_loads_once_and_again_after_the_cache_is_cleared()
    {
        _f.Clip("Fly", Empty);

        var first = _f.Config.GetTweenConfig<TAnimData>("Fly");
        var second = _f.Config.GetTweenConfig<TAnimData>("Fly");
        _f.Config.ClearTweenCache();
        var third = _f.Config.GetTweenConfig<TAnimData>("Fly");

        Assert.NotNull(first);
        Assert.Same(first, second);
        Assert.NotSame(first, third);
        Assert.Equal(["Assets/Arts/Config/RunTime/TweenAnimation/Fly.asset", "Assets/Arts/Config/RunTime/TweenAnimation/Fly.asset"], _f.Reads);
        Assert.Equal("Fly", first!.Name);
    }

    [Fact]
    public void A_missing_asset_is_not_cached_and_is_asked_for_at_every_request()
    {
        Assert.Null(_f.Config.GetTweenConfig<TAnimData>("Gone"));
        Assert.Null(_f.Config.GetTweenConfig<TAnimData>("Gone"));
        _f.Clip("Gone", Empty);
        Assert.NotNull(_f.Config.GetTweenConfig<TAnimData>("Gone"));

        Assert.Equal(3, _f.Reads.Count);
        Assert.Empty(_f.Log.Entries);
    }

    [Fact]
    public void A_clip_and_a_group_under_one_key_make_the_second_kind_a_type_error()
    {
        _f.Clip("Shared", Empty);
        _f.Group("Shared", """{ "animNodes": [] }""");
        Assert.NotNull(_f.Config.GetTweenConfig<TAnimData>("Shared"));

        Assert.Throws<InvalidCastException>(() => _f.Config.GetGroupConfig<TGroupAnimData>("Shared"));
        _f.Config.ClearTweenCache();
        Assert.NotNull(_f.Config.GetGroupConfig<TGroupAnimData>("Shared"));
        Assert.Equal(GameConfig.GroupFolder + "Shared.asset", _f.Reads[^1]);
    }

    [Fact]
    public void An_unloaded_clip_counts_as_missing_until_the_cache_is_cleared()
    {
        _f.Clip("Fly", Empty);
        var clip = _f.Config.GetTweenConfig<TAnimData>("Fly");
        EngineObject.DestroyImmediate(clip);

        Assert.Null(_f.Config.GetTweenConfig<TAnimData>("Fly"));
        Assert.Single(_f.Reads);
        _f.Config.ClearTweenCache();
        Assert.NotNull(_f.Config.GetTweenConfig<TAnimData>("Fly"));
    }

    [Fact]
    public void An_empty_key_asks_for_an_asset_named_dot_asset_and_no_key_is_an_argument_error()
    {
        Assert.Null(_f.Config.GetTweenConfig<TAnimData>(""));
        Assert.Equal(GameConfig.TweenFolder + ".asset", _f.Reads[0]);
        Assert.Throws<ArgumentNullException>(() => _f.Config.GetTweenConfig<TAnimData>(null!));
    }

    [Fact]
    public void An_unreadable_clip_is_logged_and_missing()
    {
        _f.Clip("Bad", """{ "anims": [ { "duraton": 1 } ] }""");

        Assert.Null(_f.Config.GetTweenConfig<TAnimData>("Bad"));
        Assert.True(_f.Log.Contains(LogType.Error, "has no field 'duraton'"));
    }

    [Fact]
    public void The_newest_config_is_the_instance_and_without_one_a_clip_play_is_an_error()
    {
        Assert.Same(_f.Config, GameConfig.Instance);
        var newer = new Node("second").AddComponent<GameConfig>();
        Assert.Same(newer, GameConfig.Instance);

        GameConfig.ForgetInstance();

        Assert.Throws<InvalidOperationException>(() => UITools.PlaySolvaneTween(new Node("owner"), "Fly", System.Numerics.Vector3.Zero, 0f));
        Assert.Throws<InvalidOperationException>(() => UITools.GetSolvaneGroupAnimLength("G"));
    }
}
