using System.Numerics;
using Host.UI;
using Platform.Engine;
using Platform.Particles;
using Platform.Rendering;
using Platform.Widgets;

namespace Host.Tests.UI.Periphery;

public sealed class RenderQueueFixerTests : IDisposable
{
    readonly UIEventFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>A renderer with materials of given queues that draws when told to.</summary>
    public sealed class FakeRenderer : Behaviour, IRenderer
    {
        public List<Material> Materials { get; } = new();

        public MaterialPropertyBlock? Block { get; private set; }

        public int Blocks { get; private set; }

        public int sortingOrder { get; set; } = 7;

        public int sharedMaterialCount => Materials.Count;

        public Material? sharedMaterial => Materials.Count > 0 ? Materials[0] : null;

        public Material? material => sharedMaterial;

        public event Action? WillRender;

        public Material GetSharedMaterial(int index) => Materials[index];

        public void SetPropertyBlock(MaterialPropertyBlock? block)
        {
            Block = new MaterialPropertyBlock();
            Block.CopyFrom(block);
            Blocks++;
        }

        public void GetPropertyBlock(MaterialPropertyBlock block) => block.CopyFrom(Block);

        public void Draw() => WillRender?.Invoke();
    }

    /// <summary>A widget in a panel whose draw calls start at the given queue.</summary>
    TextureWidget Widget(int queue, out Panel panel)
    {
        var node = _f.Child(_f.Root, "Panel");
        panel = node.AddComponent<Panel>();
        panel.renderQueue = RenderQueueMode.StartAt;
        panel.startingRenderQueue = queue;
        var widget = _f.Child(node, "Widget").AddComponent<TextureWidget>();
        widget.mainTexture = Texture.CreateBlank("white", 1, 1);
        Panel.UpdateAll();
        return widget;
    }

    FakeRenderer Renderer(Node node, params int[] queues)
    {
        var renderer = node.AddComponent<FakeRenderer>();
        foreach (var q in queues)
        {
            renderer.Materials.Add(new Material(Shader.Default) { renderQueue = q });
        }
        return renderer;
    }

    [Theory]
    [InlineData(new[] { 3001, 3004 }, 1, 3010, new[] { 3015, 3015 })]
    [InlineData(new[] { 2450, 2000 }, 0, 3010, new[] { 2460, 2460 })]
    [InlineData(new int[0], 2, 3010, new int[0])]
    public void Handle_mode_keeps_each_renderer_offset_from_the_draw_call_queue(int[] queues, int offset, int drawCall, int[] expected)
    {
        var widget = Widget(drawCall, out _);
        var node = _f.Child(_f.Root, "Effect");
        var renderer = Renderer(node, queues);
        var fixer = node.AddComponent<ModifyRenderQPanel>();
        fixer.widget = widget;
        fixer.offset = offset;
        _f.Host.Step(0.01);

        renderer.Draw();

        Assert.Equal(expected, renderer.Materials.Select(m => m.renderQueue));
        Assert.Equal(queues.Length == 0 ? -3000 : queues.Max() - 3000, fixer.rendererDic[renderer]);
    }

    [Fact]
    public void Handle_mode_without_a_widget_warns()
    {
        var node = _f.Child(_f.Root, "Effect");
        Renderer(node, 3000);
        node.AddComponent<ModifyRenderQPanel>();
        _f.Host.Step(0.01);

        Assert.True(_f.Log.Contains(LogType.Warning, "ModifyRenderQPanel error. No UIWidget or UIInvisibleWidget."));
    }

    [Fact]
    public void Auto_set_follows_the_draw_call_queue_and_writes_the_fill_alpha_only_when_it_changes()
    {
        var widget = Widget(3020, out _);
        var node = _f.Child(_f.Root, "Effect");
        var renderer = Renderer(node, 3000);
        var fixer = node.AddComponent<ModifyRenderQPanel>();
        fixer.renderType = ModifyRenderQPanel.ModifyRenderType.AutoSet;
        fixer.widget = widget;
        _f.Host.Step(0.01);
        Assert.Equal(0, renderer.Blocks);

        widget.alpha = 0.5f;
        _f.Host.Step(0.01);
        _f.Host.Step(0.01);
        renderer.Draw();

        Assert.Equal(1, renderer.Blocks);
        Assert.Equal(0.5f, renderer.Block!.GetFloat(EffectProperties.FillAlpha));
        Assert.Equal(3020, renderer.Materials[0].renderQueue);
    }

    [Fact]
    public void A_bound_or_offset_widget_hands_its_queue_to_the_renderer()
    {
        var widget = Widget(3100, out _);
        var bound = _f.Child(_f.Root, "Bound");
        var renderer = Renderer(bound, 3000);
        bound.AddComponent<ModifyRenderQPanelOri>().bindTarget = widget;
        _f.Host.Step(0.01);
        renderer.Draw();
        Assert.Equal(3100, renderer.Materials[0].renderQueue);

        var panelNode = widget.Node.Parent!;
        var sprite = _f.Child(panelNode, "Sprite").AddComponent<Sprite>();
        sprite.depth = 5;
        var offsetNode = _f.Child(panelNode, "Offset");
        var offsetRenderer = Renderer(offsetNode, 3000);
        var fixer = offsetNode.AddComponent<ModifyRenderQOffsetPanel>();
        fixer.bindTarget = sprite;
        fixer.offset_renderQueue = 3;
        _f.Host.Step(0.01);
        Panel.UpdateAll();
        offsetRenderer.Draw();

        Assert.Equal(8, fixer.wid!.depth);
        Assert.Equal((2, 2), (fixer.wid.width, fixer.wid.height));
        Assert.Equal(fixer.wid.drawCall!.renderQueue, offsetRenderer.Materials[0].renderQueue);
        Assert.Equal(0, offsetRenderer.sortingOrder);
    }

    [Fact]
    public void A_panel_effect_hands_its_draw_call_queue_to_the_effect_material_while_its_node_is_on()
    {
        var panelNode = _f.Child(_f.Root, "Panel");
        var panel = panelNode.AddComponent<Panel>();
        panel.renderQueue = RenderQueueMode.StartAt;
        panel.startingRenderQueue = 3300;
        var effectMaterial = new Material(Shader.Default) { renderQueue = 3000 };
        var node = _f.Child(panelNode, "Effect");
        node.SetActive(false);
        var effect = node.AddComponent<UIPanelEffect>();
        effect.curMaterial = effectMaterial;
        effect.OnRQChanged(3301);
        Assert.Equal(3000, effectMaterial.renderQueue);

        node.SetActive(true);
        effect.OnRQChanged(3301);
        Assert.Equal(3301, effectMaterial.renderQueue);
    }

    [Fact]
    public void A_panel_clip_goes_to_the_material_or_to_a_skeleton_block()
    {
        var panelNode = _f.Child(_f.Root, "Panel");
        var panel = panelNode.AddComponent<Panel>();
        panel.clipping = ClipMode.RectClip;
        panel.baseClipRegion = new Vector4(0, 0, 400, 200);
        var shaderNode = _f.Child(panelNode, "Shader");
        var shaderRenderer = Renderer(shaderNode, 3000);
        shaderNode.AddComponent<ModifyRenderClip>();
        var skeletonNode = _f.Child(panelNode, "Skeleton");
        var skeletonRenderer = Renderer(skeletonNode, 3000);
        skeletonNode.AddComponent<ModifyRenderClip>().m_clipType = ModifyRenderClip.ModifyClipType.Skeleton;
        _f.Host.Step(0.01);

        // The root scales design units into the world.
        var lrbt = new Vector4(-200, 200, -100, 100) * _f.Root.LossyScale.X;
        Assert.Equal(lrbt, shaderRenderer.Materials[0].GetVector(EffectProperties.WorldPanelClipArea));
        Assert.Equal(1f, shaderRenderer.Materials[0].GetFloat(EffectProperties.OpenPanelClip));
        Assert.Equal(lrbt, skeletonRenderer.Block!.GetVector(EffectProperties.WorldPanelClipArea));
        Assert.False(skeletonRenderer.Materials[0].HasProperty(EffectProperties.OpenPanelClip));
    }

    [Fact]
    public void A_destroyed_clip_fixer_ignores_later_clip_moves()
    {
        var panelNode = _f.Child(_f.Root, "Panel");
        var panel = panelNode.AddComponent<Panel>();
        panel.clipping = ClipMode.RectClip;
        var node = _f.Child(panelNode, "Shader");
        var renderer = Renderer(node, 3000);
        var fixer = node.AddComponent<ModifyRenderClip>();
        _f.Host.Step(0.01);
        var before = renderer.Materials[0].GetVector(EffectProperties.WorldPanelClipArea);

        EngineObject.DestroyImmediate(fixer);
        panel.clipOffset = new Vector2(50, 0);
        panel.NotifyClipMoved();
        fixer.UpdateClip(panel);

        Assert.Equal(before, renderer.Materials[0].GetVector(EffectProperties.WorldPanelClipArea));
    }

    [Fact]
    public void The_particle_clipper_moves_only_other_programs_to_the_area_clip_and_sets_the_area()
    {
        var node = _f.Child(_f.Root, "Clipper");
        node.AddComponent<EmptyWidget>().SetDimensions(100, 50);
        var clipShader = Shader.Find(ParticleSystemClipper.ShaderName)!;
        var plain = _f.Child(node, "Plain").AddComponent<ParticleSystem>();
        var already = _f.Child(node, "Already").AddComponent<ParticleSystem>();
        var alreadyMaterial = already.material;
        alreadyMaterial.shader = clipShader;
        alreadyMaterial.renderQueue = 3123;
        node.AddComponent<ParticleSystemClipper>();
        _f.Host.Step(0.01);

        Assert.Same(clipShader, plain.material.shader);
        Assert.Same(alreadyMaterial, already.material);
        Assert.Equal(3123, alreadyMaterial.renderQueue);
        var area = plain.material.GetVector(EffectProperties.Area) / _f.Root.LossyScale.X;
        Assert.Equal(new Vector4(-50, -25, 50, 25), new Vector4(MathF.Round(area.X, 3), MathF.Round(area.Y, 3), MathF.Round(area.Z, 3), MathF.Round(area.W, 3)));
    }

    [Fact]
    public void Particles_close_a_share_of_their_distance_to_the_target_each_frame()
    {
        var target = _f.Child(_f.Root, "Target");
        var node = _f.Child(_f.Root, "Emitter");
        var system = node.AddComponent<ParticleSystem>();
        system.playOnAwake = false;
        system.emissionRate = 0;
        var pull = node.AddComponent<Particle2Target>();
        pull.speed = 0.5f;
        pull.Play(target);
        system.SetParticles([new Particle { position = new Vector3(100, 0, 0), remainingLifetime = 10, startLifetime = 10 }], 1);
        _f.Host.Step(0.01);

        var buffer = new Particle[4];
        Assert.Equal(1, system.GetParticles(buffer));
        Assert.Equal(ParticleSimulationSpace.Custom, system.simulationSpace);
        Assert.InRange(buffer[0].position.X, 49f, 51f);
    }
}
