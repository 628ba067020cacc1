using System.Numerics;
using System.Text;
using Platform.Engine;
using Solvane.PokerTween;

namespace Host.Tests.UI.Tween;

public sealed class TweenClipReaderTests
{
    static byte[] Bytes(string json) => Encoding.UTF8.GetBytes(json);

    [Fact]
    public void A_clip_reads_every_field_of_its_entries()
    {
        var clip = TweenClipReader.ReadClip("Assets/Arts/Config/RunTime/TweenAnimation/Chip.asset", Bytes("""
            { "id": "chip",
              "anims": [ { "animationType": 0, "childPath": "", "duration": 1.5, "delay": 0.25, "easeType": 37,
                "easeCurve": { "keys": [ { "time": 0, "value": 0, "inTangent": 0, "outTangent": 2 }, { "time": 1, "value": 1, "inTangent": "Infinity", "outTangent": 0 } ],
                               "preWrapMode": "Loop", "postWrapMode": 8 },
                "endValue": [1, 2, 3], "rotateMode": 1, "wpsMode": "Recalculate", "isEndPath": true, "isRelative": true,
                "wps": [ [0, 0, 0], [1, 2], [3, 4, 5] ] } ],
              "childAnims": [ { "animationType": 7, "childPath": "Glow/Ring", "endValue": [0, 0, 0.5] } ] }
            """));

        Assert.Equal("Chip", clip.Name);
        Assert.Equal("chip", clip.id);
        var e = Assert.Single(clip.anims);
        Assert.Equal((0, "", 1.5f, 0.25f, 37), (e.animationType, e.childPath, e.duration, e.delay, e.easeType));
        Assert.Equal(2, e.easeCurve.length);
        Assert.Equal(float.PositiveInfinity, e.easeCurve[1].inTangent);
        Assert.Equal((WrapMode.Loop, WrapMode.ClampForever), (e.easeCurve.preWrapMode, e.easeCurve.postWrapMode));
        Assert.Equal(new Vector3(1, 2, 3), e.endValue);
        Assert.Equal((1, TAnimData.WPSMode.Recalculate, true, true), (e.rotateMode, e.wpsMode, e.isEndPath, e.isRelative));
        Assert.Equal([Vector3.Zero, new Vector3(1, 2, 0), new Vector3(3, 4, 5)], e.wps);
        var child = Assert.Single(clip.childAnims);
        Assert.Equal(("Glow/Ring", 0.5f, TAnimData.WPSMode.Relative), (child.childPath, child.endValue.Z, child.wpsMode));
    }

    [Fact]
    public void A_group_names_its_clips_by_path_and_may_leave_slots_and_its_default_node_empty()
    {
        var chip = new TAnimData("Chip");
        var asked = new List<string>();
        var group = TweenClipReader.ReadGroup("g.asset", Bytes("""
            { "defaultAnim": { "animData": "Assets/Chip.asset", "delay": 0.05, "delayInterval": 0.1 },
              "animNodes": [ { "animData": "Assets/Chip.asset", "delay": 0.1 }, null, { "animData": "", "delay": 0.3 } ] }
            """), path => { asked.Add(path); return chip; });
        var bare = TweenClipReader.ReadGroup("h.asset", Bytes("""{ "defaultAnim": null, "animNodes": [] }"""), _ => chip);

        Assert.Equal(0.1f, group.defaultAnim!.delayInterval);
        Assert.Same(chip, group.defaultAnim.animData);
        Assert.Equal(3, group.animNodes.Count);
        Assert.Null(group.animNodes[1]);
        Assert.Null(group.animNodes[2]!.animData);
        Assert.Equal(["Assets/Chip.asset", "Assets/Chip.asset"], asked);
        Assert.Null(bare.defaultAnim);
    }

    [Theory]
    [InlineData("""{ "anims": [ { "durration": 1 } ] }""", "has no field 'durration'")]
    [InlineData("""{ "anims": { } }""", "anims must be an array")]
    [InlineData("""{ "anims": [ { "wpsMode": 2 } ] }""", "must be one of Relative, Recalculate")]
    [InlineData("""{ "anims": [ { "endValue": [1] } ] }""", "must be [x, y, z]")]
    [InlineData("""{ "anims": [ { "isEndPath": 1 } ] }""", "must be true or false")]
    [InlineData("""{ "anims": [ { "animationType": 1.5 } ] }""", "must be a whole number")]
    [InlineData("""[ ]""", "the clip must be an object")]
    [InlineData("""{ "anims": [ """, "")]
    public void A_clip_that_does_not_fit_the_format_is_refused_with_the_reason(string json, string reason)
    {
        var e = Assert.Throws<FormatException>(() => TweenClipReader.ReadClip("x.asset", Bytes(json)));
        Assert.Contains(reason, e.Message);
        Assert.Equal(e.Message, TweenClipReader.Check("x.asset", Bytes(json), group: false));
    }

    [Fact]
    public void A_path_longer_than_the_bound_is_refused_before_it_is_read_point_by_point()
    {
        var points = string.Join(", ", Enumerable.Repeat("[0, 0, 0]", TweenClipReader.MaxWaypoints + 1));
        var e = Assert.Throws<FormatException>(() => TweenClipReader.ReadClip("x.asset", Bytes($$"""{ "anims": [ { "wps": [ {{points}} ] } ] }""")));
        Assert.Contains($"more than the {TweenClipReader.MaxWaypoints}", e.Message);
    }
}
