using Platform.Engine;
using Platform.Rendering;
using Platform.Skeleton;
using Platform.Widgets;

namespace Host.UI;

/// <summary>
/// Ties its node's renderers into a widget's place in the widget order. Handle: each renderer
/// keeps the offset it was authored with around the transparent queue (3000), now measured from
/// the widget's draw-call queue plus <see cref="offset"/>; skeletons get private copies of their
/// atlas materials for that. AutoSet: the renderer takes the draw-call queue itself and follows the
/// widget's final alpha through "_FillAlpha". Queues are set each time a renderer is about to draw.
/// </summary>
public sealed class ModifyRenderQPanel : Behaviour
{
    public enum ModifyRenderType
    {
        Handle = 0,
        AutoSet = 1,
    }

    [TemplateField]
    public ModifyRenderType renderType = ModifyRenderType.Handle;

    [TemplateField]
    public Widget? widget;

    [TemplateField]
    public int offset;

    [NonCopied]
    public int renderQueue_ReadOnly;

    [NonCopied]
    public float alpha = 1f;

    [NonCopied]
    public MaterialPropertyBlock? mpb;

    [NonCopied]
    public readonly Dictionary<IRenderer, int> rendererDic = new();

    [NonCopied]
    public readonly Dictionary<SkeletonAnimation, int> skeletonAnimDic = new();

    [NonCopied]
    public readonly Dictionary<int, Dictionary<Material, Material>> skeletonOverrideMats = new();

    [NonCopied]
    IRenderer? _renderer;

    [NonCopied]
    readonly List<IRenderer> _subscribed = new();

    /// <inheritdoc/>
    protected override void Start()
    {
        if (renderType == ModifyRenderType.AutoSet)
        {
            _renderer = Node.GetComponent<IRenderer>();
            mpb = new MaterialPropertyBlock();
            Subscribe(_renderer);
            return;
        }
        if (widget is null)
        {
            widget = Node.GetComponent<UIInvisibleWidget>();
            if (widget is null)
            {
                EngineLog.Warning("ModifyRenderQPanel error. No UIWidget or UIInvisibleWidget.");
                return;
            }
        }
        var renderers = Node.GetComponents<IRenderer>();
        for (int i = 0; i < renderers.Count; i++)
        {
            var renderer = renderers[i];
            if (renderer is SkeletonAnimation skeleton)
            {
                skeletonAnimDic[skeleton] = (skeleton.sharedMaterial?.renderQueue ?? RenderQueues.Transparent) - RenderQueues.Transparent;
                if (skeleton.skeletonData is not null)
                {
                    var copies = new Dictionary<Material, Material>();
                    for (int m = 0; m < skeleton.sharedMaterialCount; m++)
                    {
                        var source = skeleton.GetSharedMaterial(m);
                        copies[source] = new Material(source) { Name = source.Name + " (Copy)" };
                    }
                    skeletonOverrideMats[skeleton.InstanceId] = copies;
                }
            }
            else
            {
                int highest = 0;
                bool any = false;
                for (int m = 0; m < renderer.sharedMaterialCount; m++)
                {
                    int q = renderer.GetSharedMaterial(m).renderQueue;
                    highest = any ? Math.Max(highest, q) : q;
                    any = true;
                }
                rendererDic[renderer] = (any ? highest : 0) - RenderQueues.Transparent;
            }
            Subscribe(renderer);
        }
    }

    /// <inheritdoc/>
    protected override void Update()
    {
        if (renderType != ModifyRenderType.AutoSet || widget is not { IsAlive: true } || _renderer is null || mpb is null)
        {
            return;
        }
        float a = widget.finalAlpha;
        if (a != alpha)
        {
            alpha = a;
            mpb.SetFloat(EffectProperties.FillAlpha, alpha);
            _renderer.SetPropertyBlock(mpb);
        }
    }

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        for (int i = 0; i < _subscribed.Count; i++)
        {
            _subscribed[i].WillRender -= OnWillRender;
        }
        _subscribed.Clear();
    }

    void Subscribe(IRenderer? renderer)
    {
        if (renderer is not null)
        {
            renderer.WillRender += OnWillRender;
            _subscribed.Add(renderer);
        }
    }

    void OnWillRender()
    {
        var dc = widget is { IsAlive: true } ? widget.drawCall : null;
        if (dc is null)
        {
            return;
        }
        int q = dc.renderQueue;
        if (renderType == ModifyRenderType.AutoSet)
        {
            var material = _renderer?.sharedMaterial;
            if (material is not null)
            {
                material.renderQueue = q;
                renderQueue_ReadOnly = q;
            }
            return;
        }
        renderQueue_ReadOnly = q;
        foreach (var kv in rendererDic)
        {
            for (int m = 0; m < kv.Key.sharedMaterialCount; m++)
            {
                kv.Key.GetSharedMaterial(m).renderQueue = q + offset + kv.Value;
            }
        }
        foreach (var kv in skeletonAnimDic)
        {
            if (!kv.Key.IsAlive || !skeletonOverrideMats.TryGetValue(kv.Key.InstanceId, out var copies))
            {
                continue;
            }
            foreach (var copy in copies)
            {
                copy.Value.renderQueue = q + kv.Value + offset;
                kv.Key.CustomMaterialOverride[copy.Key] = copy.Value;
            }
        }
    }
}
