using System.Numerics;
using Platform.Engine;
using Platform.Particles;
using Platform.Rendering;
using Platform.Widgets;

namespace Host.UI;

/// <summary>
/// Cuts the particle systems at and below its node to its widget's world rectangle, every frame:
/// their materials switch to the area-clip particle program and get "_Area" = (left, bottom,
/// right, top).
/// </summary>
public sealed class ParticleSystemClipper : Behaviour
{
    public const string ShaderName = EffectProperties.AreaClipShaderName;

    /// <summary>Kept for views that set it; the clip is updated every frame.</summary>
    public const float ClipInterval = 0.5f;

    [NonCopied]
    public Widget? m_widget;

    [NonCopied]
    public Shader? m_shader;

    [NonCopied]
    public readonly List<IRenderer> renderers = new();

    public void UpdateClip()
    {
        if (m_widget is not { IsAlive: true })
        {
            return;
        }
        var corners = m_widget.worldCorners;
        var area = new Vector4(corners[0].X, corners[0].Y, corners[2].X, corners[2].Y);
        for (int i = 0; i < renderers.Count; i++)
        {
            var material = renderers[i].material;
            if (material is null)
            {
                continue;
            }
            if (m_shader is not null && !string.Equals(material.shader.Name, ShaderName, StringComparison.Ordinal))
            {
                material.shader = m_shader;
            }
            material.SetVector(EffectProperties.Area, area);
        }
    }

    /// <inheritdoc/>
    protected override void Start()
    {
        m_widget = Node.GetComponent<Widget>();
        m_shader = Shader.Find(ShaderName);
        var systems = Node.GetComponentsInChildren<ParticleSystem>();
        for (int i = 0; i < systems.Count; i++)
        {
            renderers.Add(systems[i]);
        }
        if (m_widget is not null)
        {
            UpdateClip();
        }
    }

    /// <inheritdoc/>
    protected override void Update()
    {
        if (m_widget is not null)
        {
            UpdateClip();
        }
    }
}
