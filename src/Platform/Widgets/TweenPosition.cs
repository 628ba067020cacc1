using Platform.Engine;
using System.Numerics;
using Platform.Scripting;

namespace Platform.Widgets;

/// <summary>Moves its node from <see cref="from"/> to <see cref="to"/>: local position, or world position with <see cref="worldSpace"/>.</summary>
[ScriptVisible]
public sealed class TweenPosition : Tweener
{
    [TemplateField]
    public Vector3 from;
    [TemplateField]
    public Vector3 to;
    [TemplateField]
    public bool worldSpace;

    /// <summary>The node's position in the tweener's space; setting it moves the node at once.</summary>
    public Vector3 value
    {
        get => worldSpace ? Node.Position : Node.LocalPosition;
        set
        {
            if (worldSpace)
            {
                Node.Position = value;
            }
            else
            {
                Node.LocalPosition = value;
            }
        }
    }

    protected override void OnUpdate(float factor, bool isFinished) => value = from + (to - from) * factor;
}
