using System.Numerics;
using Platform.Engine;
using Platform.Rendering;
using Platform.Widgets;

namespace Host.UI;

/// <summary>
/// Passes the enclosing panel's world rectangle, (left, right, bottom, top), to its node's
/// renderer so the renderer is cut to the panel: on the renderer's own material with the panel's
/// clipping switch, or in a property block for skeletons (which always cut). Updated when the
/// panel's clip moves and, late in the frame, when the panel's transform changed.
/// </summary>
public sealed class ModifyRenderClip : Behaviour
{
    public enum ModifyClipType
    {
        ModifyShader = 1,
        Skeleton = 2,
    }

    [TemplateField]
    public ModifyClipType m_clipType = ModifyClipType.ModifyShader;

    [NonCopied]
    public Panel? m_panel;

    [NonCopied]
    public Material? m_material;

    [NonCopied]
    public IRenderer? m_renderer;

    /// <summary>Writes the panel's rectangle where the renderer reads it; nothing without a panel or after destruction.</summary>
    public void UpdateClip(Panel? panel)
    {
        // The clip-move subscription outlives a component destroyed before its panel.
        if (!IsAlive || panel is null || !panel.IsAlive)
        {
            return;
        }
        Span<Vector3> corners = stackalloc Vector3[4];
        (m_panel ?? panel).GetWorldCorners(corners);
        var r = new Vector4(corners[0].X, corners[2].X, corners[0].Y, corners[2].Y);
        if (m_clipType == ModifyClipType.Skeleton)
        {
            if (m_renderer is null)
            {
                return;
            }
            var block = new MaterialPropertyBlock();
            block.SetVector(EffectProperties.WorldPanelClipArea, r);
            m_renderer.SetPropertyBlock(block);
            return;
        }
        if (m_material is null)
        {
            return;
        }
        m_material.SetVector(EffectProperties.WorldPanelClipArea, r);
        m_material.SetFloat(EffectProperties.OpenPanelClip, panel.hasClipping ? 1f : 0f);
    }

    /// <inheritdoc/>
    protected override void Start()
    {
        m_panel = Node.GetComponentInParent<Panel>();
        m_renderer = Node.GetComponent<IRenderer>();
        m_material = m_renderer?.material;
        if (m_panel is not null)
        {
            UpdateClip(m_panel);
            m_panel.onClipMove += UpdateClip;
        }
    }

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        if (m_panel is not null)
        {
            m_panel.onClipMove -= UpdateClip;
        }
    }

    /// <inheritdoc/>
    protected override void LateUpdate()
    {
        if (m_panel is { IsAlive: true } && m_panel.Node.HasChanged)
        {
            UpdateClip(m_panel);
        }
    }
}
