using System.Numerics;
using Platform.Engine;
using Platform.Rendering;
using Platform.Skeleton;

namespace Platform.Tests.Skeleton;

/// <summary>Skeletons drawn from atlases: attachments and skins, parent slots, replacement materials, clipping materials and the shadow pass.</summary>
public sealed class SkeletonSkinTests : IDisposable
{
    // A body with an arm hinged 100 units to its right, turned a quarter; a hat that shows a cap
    // half-way through "wave", which turns the body a quarter over 1 s.
    const string Puppet = """
        { "atlases": [ "Skel/Parts" ],
          "slots": [
            { "name": "body", "attachment": "torso" },
            { "name": "arm", "parent": "body", "attachment": "arm", "position": [100, 0], "rotation": 90 },
            { "name": "hat", "attachment": null, "position": [0, 40] } ],
          "skins": [
            { "name": "default", "attachments": [
              { "slot": "body", "name": "torso", "sprite": "red", "size": [40, 20] },
              { "slot": "arm", "name": "arm", "sprite": "blue", "offset": [10, 0] },
              { "slot": "hat", "name": "cap", "sprite": "green", "size": [6, 6] } ] },
            { "name": "gold", "attachments": [ { "slot": "body", "name": "torso", "sprite": "green", "size": [40, 20] } ] } ],
          "animations": [
            { "name": "wave", "duration": 1, "timelines": [
              { "slot": "body", "keys": [ { "time": 0, "rotation": 0 }, { "time": 1, "rotation": 90 } ] },
              { "slot": "hat", "attachments": [ { "time": 0.5, "name": "cap" } ] } ] } ] }
        """;

    readonly SkeletonContent _content = new();
    readonly SkeletonAnimation _skeleton;
    readonly Camera _camera;

    public SkeletonSkinTests()
    {
        _content.WriteAtlas("Skel/Parts", 8, ("red", new ColorRgba(255, 0, 0)), ("blue", new ColorRgba(0, 0, 255)), ("green", new ColorRgba(0, 255, 0)));
        _content.WriteResource("Skel/Puppet.skel.json", Puppet);
        Screen.SetSize(800, 600);
        // 600 pixels high for 600 units: a unit is a pixel, (0, 0) at (400, 300), y down on the screen.
        _camera = new Node("Camera").AddComponent<Camera>();
        _camera.orthographicSize = 300;
        var node = new Node("Puppet");
        _skeleton = node.AddComponent<SkeletonAnimation>();
        _skeleton.skeletonDataPath = "Skel/Puppet";
    }

    public void Dispose() => _content.Dispose();

    DrawItem OnlyItem(DrawList list) => Assert.Single(list.Items.ToArray(), i => ReferenceEquals(i.Owner, _skeleton));

    static Vector2 Centre(DrawList list, int firstVertex)
    {
        var corners = list.Positions.Slice(firstVertex, 4);
        return (corners[0] + corners[1] + corners[2] + corners[3]) / 4;
    }

    static void Near(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 0.01f, $"expected {expected}, got {actual}");

    DrawList Draw()
    {
        var list = new DrawList();
        SceneDrawer.Build(list, 800, 600);
        return list;
    }

    [Fact]
    public void Attachments_draw_their_atlas_sprites_where_their_slots_and_parents_put_them()
    {
        var list = Draw();

        var item = OnlyItem(list);
        var page = _skeleton.skeletonData!.Atlases[0];
        // Both quads come from the one page: one draw with its material and texture.
        Assert.Equal(8, item.VertexCount);
        Assert.Same(page.Materials[0], item.Material);
        Assert.Same(page.Pages[0].texture, item.Texture);
        Assert.Equal(new Vector2(0, 1), list.Uvs[item.FirstVertex]);
        Assert.Equal(new Vector2(1 / 3f, 0), list.Uvs[item.FirstVertex + 2]);
        Assert.Equal(new Vector2(380, 310), list.Positions[item.FirstVertex]);
        // The arm: 100 right of the body, its offset of 10 turned a quarter up with it.
        Near(new Vector2(500, 290), Centre(list, item.FirstVertex + 4));

        _skeleton.state!.SetAnimation(0, "wave", false);
        _content.Host.Step(0.1);
        _content.Host.Step(1.0);
        list = Draw();

        // The body turned a quarter: the arm now hangs 100 above it, turned half round.
        item = OnlyItem(list);
        Assert.Equal(12, item.VertexCount);
        Near(new Vector2(390, 200), Centre(list, item.FirstVertex + 4));
        Near(new Vector2(400, 260), Centre(list, item.FirstVertex + 8));
    }

    [Fact]
    public void A_skin_replaces_the_attachments_it_has_and_the_default_skin_supplies_the_rest()
    {
        Assert.True(_skeleton.SetSkin("gold"));
        var list = Draw();
        var item = OnlyItem(list);
        Assert.Equal(new Vector2(2 / 3f, 1), list.Uvs[item.FirstVertex]);
        Assert.Equal(new Vector2(1 / 3f, 1), list.Uvs[item.FirstVertex + 4]);

        // A skeleton that starts in the skin, read only when it first draws.
        var node = new Node("Golden");
        var golden = node.AddComponent<SkeletonAnimation>();
        golden.initialSkinName = "gold";
        golden.skeletonDataPath = "Skel/Puppet";
        list = Draw();
        var first = Assert.Single(list.Items.ToArray(), i => ReferenceEquals(i.Owner, golden));
        Assert.Equal(new Vector2(2 / 3f, 1), list.Uvs[first.FirstVertex]);
        EngineObject.DestroyImmediate(node);

        Assert.False(_skeleton.SetSkin("silver"));
        Assert.True(_content.Log.Contains(LogType.Error, "no skin 'silver'"));
        Assert.Same(_skeleton.skeletonData!.FindSkin("gold"), _skeleton.skin);
    }

    [Fact]
    public void The_skeleton_draws_with_replacement_materials_and_tells_before_each_draw()
    {
        var source = _skeleton.skeletonData!.Atlases[0].Materials[0];
        var copy = new Material(source) { renderQueue = 3105 };
        _skeleton.CustomMaterialOverride[source] = copy;
        int told = 0;
        _skeleton.WillRender += () => told++;

        var item = OnlyItem(Draw());

        Assert.Same(copy, item.Material);
        Assert.Equal(3105, item.RenderQueue);
        Assert.Equal(1, told);
        Assert.Equal(RenderQueues.Transparent, source.renderQueue);
    }

    [Theory]
    [InlineData(0f, 1f, 350, 280, 100, 40)]
    [InlineData(-1f, 0f, 380, 250, 40, 100)]
    public void A_clipping_material_cuts_the_skeleton_to_its_region(float sin, float cos, float x, float y, float w, float h)
    {
        var source = _skeleton.skeletonData!.Atlases[0].Materials[0];
        // One region of half size 50 × 20 around the origin, turned by the angle given.
        var copy = new Material(source) { shader = Shader.Find(SkeletonAnimation.ClipShaderPrefix + "1")! };
        var (range, args, offset) = SkeletonAnimation.ClipPropertyNames(0);
        copy.SetVector(range, new Vector4(0, 0, 1 / 50f, 1 / 20f));
        copy.SetVector(args, new Vector4(1000, 1000, sin, cos));
        copy.SetVector(offset, Vector4.Zero);
        _skeleton.CustomMaterialOverride[source] = copy;

        var item = OnlyItem(Draw());

        Assert.True(item.Clipped);
        Assert.Equal(x, item.Clip.X, 2);
        Assert.Equal(y, item.Clip.Y, 2);
        Assert.Equal(w, item.Clip.Width, 2);
        Assert.Equal(h, item.Clip.Height, 2);
    }

    [Fact]
    public void A_camera_with_a_replacement_program_and_a_target_sees_the_silhouette_at_the_targets_size()
    {
        var shadow = Shader.Register("Test/Shadow caster");
        _camera.SetReplacementShader(shadow, "RenderType");
        _camera.targetTexture = RenderTexture.GetTemporary(300, 300);

        // A camera with a target is left out of the screen's frame and renders at its target's size.
        Assert.Empty(Draw().Passes.ToArray());
        var list = new DrawList();
        SceneDrawer.BuildCamera(list, _camera, 300, 300);

        var pass = Assert.Single(list.Passes.ToArray());
        Assert.Same(_camera.targetTexture, pass.Target);
        var item = OnlyItem(list);
        Assert.Same(shadow, item.Material.shader);
        Assert.Equal(new ColorRgba(0, 0, 0, 255), list.Colors[item.FirstVertex]);
        // Half the pixels a unit: the body's bottom-left corner at (-20, -10) lands at (140, 155).
        Assert.Equal(new Vector2(140, 155), list.Positions[item.FirstVertex]);
        RenderTexture.ReleaseTemporary(_camera.targetTexture);
    }

    [Theory]
    [InlineData("""{ "atlases": [ "Skel/Missing" ] }""", "the atlas 'Skel/Missing' was not found")]
    [InlineData("""{ "atlases": [ "Skel/Parts" ], "slots": [ { "name": "a", "attachment": "x" } ], "skins": [ { "name": "default", "attachments": [ { "slot": "a", "name": "x", "sprite": "purple" } ] } ] }""", "sprite 'purple'")]
    [InlineData("""{ "slots": [ { "name": "arm", "parent": "body" }, { "name": "body" } ] }""", "not a slot listed before it")]
    [InlineData("""{ "slots": [ { "name": "a" } ], "skins": [ { "name": "x", "attachments": [ { "slot": "b", "name": "y" } ] } ] }""", "unknown slot 'b'")]
    [InlineData("""{ "slots": [ { "name": "a" }, { "name": "a" } ] }""", "two slots are named 'a'")]
    public void A_skeleton_whose_atlases_or_slots_do_not_add_up_is_refused(string json, string reason)
    {
        var e = Assert.Throws<FormatException>(() => SkeletonData.Parse(json, "Broken"));

        Assert.Contains(reason, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Skeletons_read_from_one_file_share_its_data_and_materials()
    {
        var other = new Node("Twin").AddComponent<SkeletonAnimation>();
        other.skeletonDataPath = "Skel/Puppet";

        Assert.Same(_skeleton.skeletonData, other.skeletonData);
        Assert.NotSame(_skeleton.state, other.state);
    }
}
