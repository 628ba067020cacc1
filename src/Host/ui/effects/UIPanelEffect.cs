using System.Numerics;
using Platform.Engine;
using Platform.Rendering;
using Platform.Widgets;

namespace Host.UI;

/// <summary>
/// A widget that hands the render queue its panel gives its draw call to an effect material, so
/// an effect drawn outside the panels lands in the widget order wherever this widget's depth puts
/// it. It fills one quad lying flat in the x-z plane, which covers nothing on screen.
/// </summary>
public sealed class UIPanelEffect : Widget
{
    [TemplateField]
    public Material? curMaterial;

    [NonCopied]
    public Material? mMaterial;

    [NonCopied]
    public Texture? mMainTexture;

    [NonCopied]
    public Shader? mShader;

    [NonCopied]
    public int oldRq;

    [NonCopied]
    public bool hasDestroyed;

    /// <inheritdoc/>
    public override Material? material
    {
        get => mMaterial;
        set
        {
            mMaterial = value;
            MarkAsChanged();
        }
    }

    /// <inheritdoc/>
    public override Texture? mainTexture
    {
        get => mMainTexture ?? mMaterial?.mainTexture;
        set => mMainTexture = value;
    }

    /// <inheritdoc/>
    public override Shader? shader
    {
        get => mShader ?? mMaterial?.shader;
        set => mShader = value;
    }

    /// <summary>The draw call's new queue: the effect material takes it while the node's own flag is on.</summary>
    public void OnRQChanged(int rq)
    {
        if (hasDestroyed)
        {
            onRenderQueueChanged = null;
            return;
        }
        if (Node.ActiveSelf && curMaterial is not null)
        {
            curMaterial.renderQueue = rq;
        }
    }

    /// <inheritdoc/>
    public override void OnFill(WidgetGeometry geometry)
    {
        geometry.verts.Add(new Vector3(1f, 0f, 1f));
        geometry.verts.Add(new Vector3(1f, 0f, -1f));
        geometry.verts.Add(new Vector3(-1f, 0f, 1f));
        geometry.verts.Add(new Vector3(-1f, 0f, -1f));
        geometry.uvs.Add(new Vector2(1f, 1f));
        geometry.uvs.Add(new Vector2(1f, 0f));
        geometry.uvs.Add(new Vector2(0f, 1f));
        geometry.uvs.Add(new Vector2(0f, 0f));
        for (int i = 0; i < 4; i++)
        {
            geometry.cols.Add(ColorF.White);
        }
    }

    /// <inheritdoc/>
    protected override void Awake()
    {
        if (curMaterial is not null)
        {
            oldRq = curMaterial.renderQueue;
            mMaterial = curMaterial;
            mShader = curMaterial.shader;
            mMainTexture = curMaterial.mainTexture;
        }
        onRenderQueueChanged = OnRQChanged;
        base.Awake();
    }

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        hasDestroyed = true;
        onRenderQueueChanged = null;
        base.OnDestroy();
    }
}
