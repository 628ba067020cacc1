using Host.UI;
using Platform.Engine;
using Platform.Rendering;
using Platform.Skeleton;
using Platform.Widgets;

namespace Host.Tests.UI.Skeleton;

public sealed class SkeletonWidgetTests : IDisposable
{
    readonly SkeletonScene _scene = new();

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void Every_material_of_every_atlas_gets_a_private_copy_and_the_draw_call_uses_the_first()
    {
        var (skeleton, widget, _) = _scene.Hero(_scene.PanelNode);
        var atlases = skeleton.skeletonData!.Atlases;

        Assert.Equal(4, widget.customMaterials.Count);
        Assert.Equal(["A1", "A2", "B1", "B2"], widget.customMaterials.Select(p => p.Key.Name));
        Assert.All(widget.customMaterials, p =>
        {
            Assert.Equal("[temp]" + p.Key.Name, p.Value.Name);
            Assert.Equal(HideFlags.DontSave | HideFlags.NotEditable, p.Value.hideFlags);
            Assert.Same(p.Value, skeleton.CustomMaterialOverride[p.Key]);
        });
        Assert.Same(widget.customMaterials[0].Value, widget.drawCallMaterial);
        Assert.Same(atlases[0].Materials[0], widget.originalMaterial);
        Assert.Same(widget.drawCallMaterial, widget.material);
        Assert.Same(atlases[0].Pages[0].texture, widget.mainTexture);

        _scene.Draw();
        Assert.Same(widget.drawCallMaterial, widget.drawCall!.baseMaterial);
    }

    [Fact]
    public void The_skeleton_draws_in_its_widgets_place_between_the_widgets_below_and_above_it()
    {
        var back = _scene.Sprite(_scene.PanelNode, "Back", depth: 0);
        var (skeleton, widget, _) = _scene.Hero(_scene.PanelNode, depth: 1);
        var front = _scene.Sprite(_scene.PanelNode, "Front", depth: 2);

        var list = _scene.Draw();

        var owners = list.Items.ToArray().Select(i => i.Owner switch
        {
            DrawCall dc when dc.widgetCount > 0 => dc.GetWidget(0).Name,
            SkeletonAnimation => "skeleton",
            var other => other?.ToString() ?? "?",
        }).ToArray();
        // Two skeleton draws: its slots use pages of two atlases.
        Assert.Equal(["Back", "Hero", "skeleton", "skeleton", "Front"], owners);
        int queue = widget.drawCall!.renderQueue;
        Assert.Equal(back.drawCall!.renderQueue + 1, queue);
        Assert.Equal(queue + 1, front.drawCall!.renderQueue);
        Assert.All(list.Items.ToArray().Where(i => i.Owner is SkeletonAnimation), i => Assert.Equal(queue, i.RenderQueue));
        // The widget's own draw covers nothing: an edge-on quad.
        var placeholder = list.Items.ToArray().Single(i => ReferenceEquals(i.Owner, widget.drawCall));
        var corners = list.Positions.Slice(placeholder.FirstVertex, 4).ToArray();
        Assert.Single(corners.Select(c => c.Y).Distinct());
        Assert.Equal(RenderQueues.Transparent, skeleton.skeletonData!.Atlases[0].Materials[0].renderQueue);
    }

    [Fact]
    public void Without_its_copies_the_skeleton_hands_the_queue_to_the_shared_atlas_materials()
    {
        _scene.Sprite(_scene.PanelNode, "Back", depth: 0);
        var (skeleton, widget, _) = _scene.Hero(_scene.PanelNode, depth: 1);

        widget.IsTempMat = false;
        var list = _scene.Draw();

        Assert.Empty(skeleton.CustomMaterialOverride);
        Assert.Same(widget.originalMaterial, widget.material);
        int queue = widget.drawCall!.renderQueue;
        Assert.All(skeleton.skeletonData!.Atlases.SelectMany(a => a.Materials), m => Assert.Equal(queue, m.renderQueue));
        Assert.Contains(list.Items.ToArray(), i => i.Owner is SkeletonAnimation && ReferenceEquals(i.Material, widget.originalMaterial));

        widget.IsTempMat = true;
        Assert.Equal(4, skeleton.CustomMaterialOverride.Count);
        Assert.Same(widget.customMaterials[0].Value, widget.material);
    }

    [Fact]
    public void The_widgets_alpha_becomes_the_skeletons_colour_alpha()
    {
        var (skeleton, widget, _) = _scene.Hero(_scene.PanelNode);

        widget.alpha = 0.5f;
        var list = _scene.Draw();

        Assert.Equal(0.5f, skeleton.color.a);
        var item = list.Items.ToArray().First(i => i.Owner is SkeletonAnimation);
        Assert.Equal(128, list.Colors[item.FirstVertex].A);
    }

    [Fact]
    public void Each_completed_animation_of_the_skeleton_is_relayed_with_its_entry()
    {
        var (skeleton, widget, _) = _scene.Hero(_scene.PanelNode);
        var heard = new List<object?>();
        UIEventHandle.ISkeletonAnimationSource source = widget;
        source.Complete += heard.Add;

        var entry = skeleton.state!.SetAnimation(0, "idle", true);
        _scene.Host.Step(0.1);
        _scene.Host.Step(0.5, 2);

        Assert.Equal([entry, entry], heard);
        Assert.Same(widget, widget.Node.GetComponent<UIEventHandle.ISkeletonAnimationSource>());
    }

    [Fact]
    public void Without_a_skeleton_the_widget_says_so_and_keeps_no_copies()
    {
        var node = _scene.Child(_scene.PanelNode, "Lonely");
        var widget = node.AddComponent<SkeletonWidget>();

        Assert.True(_scene.Log.Contains(LogType.Error, "skeletonRenderer == null"));
        Assert.Empty(widget.customMaterials);
        Assert.Null(widget.material);
        widget.alpha = 0.3f;
        Assert.Equal(0.3f, widget.alpha, 4);
    }

    [Fact]
    public void A_new_enable_makes_new_copies_and_lets_the_old_ones_go()
    {
        var (skeleton, widget, _) = _scene.Hero(_scene.PanelNode);
        var old = widget.customMaterials[0].Value;

        widget.Enabled = false;
        widget.Enabled = true;

        Assert.False(old.IsAlive);
        Assert.NotSame(old, widget.customMaterials[0].Value);
        Assert.Same(widget.customMaterials[0].Value, skeleton.CustomMaterialOverride[widget.customMaterials[0].Key]);
        Assert.Same(widget.customMaterials[0].Value, widget.drawCallMaterial);
    }
}
