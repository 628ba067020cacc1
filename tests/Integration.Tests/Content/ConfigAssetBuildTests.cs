using ContentBuild;
using Host.UI;
using Platform.Content;
using Solvane.PokerTween;

namespace Integration.Tests.Content;

public sealed class ConfigAssetBuildTests
{
    const string CoinClip = GameConfig.TweenFolder + "CoinFly.asset";

    static ContentBuildResult Build(ContentWorkspace workspace) =>
        ContentBuilder.Build(new ContentBuildOptions { SourceFolder = workspace.Source, OutputFolder = workspace.Folder("out") });

    [Fact]
    public void The_sample_s_tween_clip_ships_in_the_config_bundle_as_a_config_entry_the_app_reads()
    {
        using var workspace = new ContentWorkspace();

        var result = Build(workspace);

        var bundle = Assert.Single(result.Bundles, b => b.Assets.Contains(CoinClip));
        Assert.Equal("config", bundle.Name);
        Assert.True(bundle.Shipped);
        using var archive = BundleArchive.Open(Path.Combine(result.ServerPlatformFolder, bundle.FileName), bundle.HeaderLength);
        Assert.Equal(BundleEntryKind.ConfigAsset, archive.GetEntry(CoinClip)!.Kind);
        var clip = TweenClipReader.ReadClip(CoinClip, archive.ReadBytes(CoinClip));
        Assert.Equal(TAnimData.WPSMode.Recalculate, clip.anims[0].wpsMode);
        Assert.True(clip.anims[0].isEndPath);
    }

    [Theory]
    [InlineData("TweenAnimation/Broken.asset", """{ "anims": [ { "duraton": 1 } ] }""", "has no field 'duraton'")]
    [InlineData("TweenAnimation/GroupAnimation/Broken.asset", """{ "animNodes": [ { "clip": "x" } ] }""", "has no field 'clip'")]
    [InlineData("TweenAnimation/GroupAnimation/Bare.asset", """{ "anims": [] }""", "has no field 'anims'")]
    public void A_tween_clip_the_app_could_not_read_stops_the_build_naming_it(string file, string json, string reason)
    {
        using var workspace = new ContentWorkspace();
        var path = Path.Combine(workspace.Source, "Assets/Arts/Config/RunTime", file);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, json);

        var e = Assert.Throws<ContentBuildException>(() => Build(workspace));

        Assert.Contains("Assets/Arts/Config/RunTime/" + file, e.Message);
        Assert.Contains(reason, e.Message);
    }
}
