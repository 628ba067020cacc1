using System.Numerics;
using Platform.Engine;
using Platform.Scripting;

namespace Host.UI;

/// <summary>
/// Keeps its node on another node each frame: on its world position, or, with an offset, on its
/// local position plus the offset in its parent's space (world space for an aim without a parent).
/// </summary>
[ScriptVisible]
public sealed class TestFollow : Behaviour
{
    [NonCopied]
    Node? m_aim;

    [TemplateField]
    public Vector3 m_offset;

    [NonCopied]
    public Vector3 transformLocalPos;

    /// <summary>The node followed; setting one moves this node onto it at once.</summary>
    public Node? aim
    {
        get => m_aim;
        set
        {
            m_aim = value;
            if (value is { IsAlive: true })
            {
                Node.Position = value.Position;
            }
        }
    }

    public Vector3 offset
    {
        get => m_offset;
        set => m_offset = value;
    }

    /// <inheritdoc/>
    protected override void Update()
    {
        if (m_aim is not { IsAlive: true })
        {
            return;
        }
        if (m_offset == Vector3.Zero)
        {
            Node.Position = m_aim.Position;
            return;
        }
        var local = m_aim.LocalPosition + m_offset;
        Node.Position = m_aim.Parent is { } parent ? parent.TransformPoint(local) : local;
    }
}
