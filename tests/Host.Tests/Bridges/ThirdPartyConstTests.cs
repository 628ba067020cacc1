using Host.Bridges;
using Platform.Engine;

namespace Host.Tests.Bridges;

public sealed class ThirdPartyConstTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("sdkcfg-").FullName;

    public ThirdPartyConstTests()
    {
        Folders.Configure(Path.Combine(_dir, "data"), Path.Combine(_dir, "cache"), Path.Combine(_dir, "content"));
        ThirdPartyConst.Reset();
    }

    public void Dispose()
    {
        ThirdPartyConst.Reset();
        Directory.Delete(_dir, recursive: true);
    }

    void WriteConfig(string json)
    {
        var file = Path.Combine(_dir, "content", "Resources", "Data", "SDKConfigData.json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, json);
    }

    [Fact]
    public void The_first_pair_of_a_key_wins_and_empty_values_count_as_present()
    {
        WriteConfig("""{"sdkConfigInfo":[{"key":"tdAppID","val":"first"},{"key":"tdAppID","val":"second"},{"key":"empty","val":""}]}""");
        Assert.True(ThirdPartyConst.TryGetValue("tdAppID", out var v));
        Assert.Equal("first", v);
        Assert.True(ThirdPartyConst.TryGetValue("empty", out var e));
        Assert.Equal(string.Empty, e);
        Assert.False(ThirdPartyConst.TryGetValue("TDAPPID", out _));
    }

    [Fact]
    public void A_missing_asset_fails_the_first_lookup_and_later_ones_answer_false()
    {
        Assert.Throws<InvalidOperationException>(() => ThirdPartyConst.TryGetValue("buglyAppID", out _));
        Assert.False(ThirdPartyConst.TryGetValue("buglyAppID", out _));
    }
}
