using System.Numerics;
using Host.Content;
using Host.UI;
using Host.Tests.UI;
using Platform.Engine;

namespace Host.Tests.UI.Tween;

/// <summary>The sample content's recorded coin clip, read out of the bundles of the packaged content beside the tests.</summary>
public sealed class SampleCoinClipTests : IDisposable
{
    readonly Func<string, byte[]?> _source = ConfigAssets.Source;
    readonly LanguageFixture _f = new();

    public SampleCoinClipTests()
    {
        ConfigAssets.Source = ConfigAssets.FromOlderLoaders;
    }

    public void Dispose()
    {
        ConfigAssets.Source = _source;
        _f.Dispose();
    }

    [Fact]
    public void The_lobby_coin_arches_over_the_straight_line_and_lands_shrunk_on_the_lobby_target()
    {
        new Node("config").AddComponent<GameConfig>();
        var lobby = _f.OpenLobby();
        var coin = lobby.FindChild("Coin")!;
        var target = lobby.FindChild("CoinTarget")!;
        coin.LocalPosition = new Vector3(-640, 300, 0);

        float seconds = UITools.PlaySolvaneTween(coin, "CoinFly", target, 0f);
        float highestAboveLine = 0f;
        for (int i = 0; i < 40; i++)
        {
            _f.Host.Step(seconds / 40);
            var p = coin.LocalPosition;
            float line = 300 + (330 - 300) * (p.X + 640) / (700 + 640);
            highestAboveLine = MathF.Max(highestAboveLine, p.Y - line);
        }

        Assert.Equal(1.6f, seconds, 4);
        Assert.InRange(highestAboveLine, 60f, 140f);
        Assert.True(Vector3.Distance(target.LocalPosition, coin.LocalPosition) < 0.01f, $"the coin stopped at {coin.LocalPosition}");
        Assert.Equal(0.7f, coin.LocalScale.X, 3);
        Assert.DoesNotContain(_f.Log.Entries, e => e.Type is LogType.Error or LogType.Exception);
    }

    [Fact]
    public void The_default_source_reads_clips_out_of_the_content_bundles_and_nothing_else()
    {
        _f.StartContent();

        Assert.NotNull(ConfigAssets.FromOlderLoaders("Assets/Arts/Config/RunTime/TweenAnimation/CoinFly.asset"));
        Assert.Null(ConfigAssets.FromOlderLoaders("Assets/Arts/Config/RunTime/TweenAnimation/../../../../../../outside.asset"));
        Assert.Null(ConfigAssets.FromOlderLoaders("/etc/passwd"));
    }
}
