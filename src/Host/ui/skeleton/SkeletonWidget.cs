using Platform.Engine;
using Platform.Rendering;
using Platform.Skeleton;
using Platform.Widgets;

namespace Host.UI;

/// <summary>
/// Makes the skeleton on its node take part in the widgets' depth order. It is a widget with a
/// draw call of its own and nothing visible in it (an edge-on quad), so its panel gives it a
/// render queue between the widgets below and above it; just before the skeleton draws, that
/// queue goes to the skeleton's materials, which are private copies of its atlas materials
/// (<see cref="IsTempMat"/>), so skeletons sharing an atlas keep their own places. The widget's
/// alpha goes into the skeleton's colour. It also relays the completions of the skeleton's
/// animations, which event binding reports as "SkeletonAnimationComplete". Configured in views;
/// no code calls it. Main thread only.
/// </summary>
public sealed class SkeletonWidget : Widget, UIEventHandle.ISkeletonAnimationSource
{
    [NonCopied]
    readonly List<KeyValuePair<Material, Material>> _customMaterials = new();

    [NonCopied]
    Material? mMaterial;

    [NonCopied]
    Texture? mMainTexture;

    [NonCopied]
    Shader? mShader;

    [NonCopied]
    SkeletonAnimation? _skeletonRenderer;

    [NonCopied]
    Material? useDcMat;

    [NonCopied]
    Material? oriMat;

    [NonCopied]
    bool isTempMat = true;

    [NonCopied]
    SkeletonAnimation? _renderHooked;

    [NonCopied]
    SkeletonAnimationState? _listened;

    /// <summary>Raised with the track entry each time an animation of the skeleton completes (each turn of a looping one).</summary>
    public event Action<object?>? Complete;

    /// <summary>The skeleton renderer on the node, as found at the last enable.</summary>
    public SkeletonAnimation? skeletonRenderer => _skeletonRenderer;

    /// <summary>The material the widget's draw call uses: the first private copy, or null.</summary>
    public Material? drawCallMaterial => useDcMat;

    /// <summary>The first source atlas material, or null.</summary>
    public Material? originalMaterial => oriMat;

    /// <summary>Source atlas material and its private copy, in atlas order.</summary>
    public IReadOnlyList<KeyValuePair<Material, Material>> customMaterials => _customMaterials;

    /// <summary>True: the skeleton draws with the private copies; false: with its source atlas materials.</summary>
    public bool IsTempMat
    {
        get => isTempMat;
        set
        {
            if (isTempMat == value)
            {
                return;
            }
            isTempMat = value;
            if (value)
            {
                SetCustomMaterialOverrides();
            }
            else
            {
                RemoveCustomMaterialOverrides();
            }
        }
    }

    /// <inheritdoc/>
    [TemplateField]
    public override float alpha
    {
        get => color.a;
        set
        {
            if (color.a == value)
            {
                return;
            }
            var c = color;
            c.a = value;
            color = c;
            Invalidate(includeChildren: true);
            AlphaChange();
        }
    }

    public override Material? material
    {
        get => mMaterial;
        set
        {
            mMaterial = value;
            MarkAsChanged();
        }
    }

    public override Texture? mainTexture
    {
        get => mMainTexture;
        set => mMainTexture = value;
    }

    public override Shader? shader
    {
        get => mShader;
        set => mShader = value;
    }

    public override bool ownsDrawCall => true;

    /// <summary>Puts the private copies into the skeleton's replacement map; the first becomes the draw call's material.</summary>
    public void SetCustomMaterialOverrides()
    {
        var renderer = _skeletonRenderer;
        if (renderer is null || !renderer.IsAlive)
        {
            EngineLog.Error("skeletonRenderer == null");
            return;
        }
        useDcMat = null;
        renderer.Initialize(overwrite: false);
        SkeletonMaterialCopies.Install(_customMaterials, renderer);
        if (_customMaterials.Count > 0)
        {
            useDcMat = _customMaterials[0].Value;
        }
        TakeMaterial(useDcMat);
    }

    /// <summary>Empties the skeleton's replacement map: it draws with its source atlas materials again.</summary>
    public void RemoveCustomMaterialOverrides()
    {
        var renderer = _skeletonRenderer;
        if (renderer is null || !renderer.IsAlive)
        {
            EngineLog.Error("skeletonRenderer == null");
            return;
        }
        renderer.CustomMaterialOverride.Clear();
        TakeMaterial(oriMat);
    }

    /// <summary>The skeleton's colour takes the widget's alpha.</summary>
    public void AlphaChange()
    {
        if (_skeletonRenderer is { IsAlive: true } renderer)
        {
            var c = renderer.color;
            c.a = alpha;
            renderer.color = c;
        }
    }

    /// <summary>An edge-on quad: it makes the panel give the widget a draw call, and covers no pixel.</summary>
    public override void OnFill(WidgetGeometry geometry)
    {
        var white = ColorF.White;
        geometry.verts.Add(new(1, 0, 1));
        geometry.verts.Add(new(1, 0, -1));
        geometry.verts.Add(new(-1, 0, 1));
        geometry.verts.Add(new(-1, 0, -1));
        geometry.uvs.Add(new(1, 1));
        geometry.uvs.Add(new(1, 0));
        geometry.uvs.Add(new(0, 1));
        geometry.uvs.Add(new(0, 0));
        geometry.cols.Add(white);
        geometry.cols.Add(white);
        geometry.cols.Add(white);
        geometry.cols.Add(white);
    }

    /// <summary>
    /// Enable (after the creation hook, and at every later enable): the private copies are made
    /// again from the skeleton's atlases, and the skeleton draws with them.
    /// </summary>
    protected override void OnEnable()
    {
        base.OnEnable();
        isTempMat = true;
        _skeletonRenderer = GetComponent<SkeletonAnimation>();
        SkeletonMaterialCopies.Rebuild(_customMaterials, _skeletonRenderer);
        oriMat = null;
        for (int i = 0; i < _customMaterials.Count; i++)
        {
            useDcMat ??= _customMaterials[i].Value;
            oriMat ??= _customMaterials[i].Key;
        }
        TakeMaterial(useDcMat);
        SetCustomMaterialOverrides();
        Hook(_skeletonRenderer);
    }

    /// <summary>Disable: the replacement map stays as it is; the widget stops hearing the skeleton.</summary>
    protected override void OnDisable()
    {
        base.OnDisable();
        Hook(null);
    }

    void TakeMaterial(Material? m)
    {
        material = m;
        if (m is not null)
        {
            shader = m.shader;
            mainTexture = m.mainTexture;
        }
    }

    void Hook(SkeletonAnimation? renderer)
    {
        if (_renderHooked is not null)
        {
            _renderHooked.WillRender -= OnWillRenderObject;
            _renderHooked = null;
        }
        if (_listened is not null)
        {
            _listened.Complete -= OnComplete;
            _listened = null;
        }
        if (renderer is null)
        {
            return;
        }
        renderer.WillRender += OnWillRenderObject;
        _renderHooked = renderer;
        if (renderer.state is { } state)
        {
            state.Complete += OnComplete;
            _listened = state;
        }
    }

    // Just before the skeleton draws: its materials take the render queue of the widget's draw
    // call, which the panels numbered for this frame before anything drew.
    void OnWillRenderObject()
    {
        var dc = drawCall;
        var renderer = _skeletonRenderer;
        if (dc is null || renderer is null)
        {
            return;
        }
        int queue = dc.renderQueue;
        if (isTempMat)
        {
            foreach (var replacement in renderer.CustomMaterialOverride.Values)
            {
                replacement.renderQueue = queue;
            }
            return;
        }
        var data = renderer.skeletonData;
        if (data is null)
        {
            return;
        }
        for (int a = 0; a < data.Atlases.Count; a++)
        {
            var materials = data.Atlases[a].Materials;
            for (int m = 0; m < materials.Count; m++)
            {
                materials[m].renderQueue = queue;
            }
        }
    }

    void OnComplete(TrackEntry entry) => Complete?.Invoke(entry);
}
