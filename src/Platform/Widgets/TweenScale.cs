using Platform.Engine;
using System.Numerics;
using Platform.Scripting;

namespace Platform.Widgets;

/// <summary>Scales its node's local scale from <see cref="from"/> to <see cref="to"/>.</summary>
[ScriptVisible]
public sealed class TweenScale : Tweener
{
    [TemplateField]
    public Vector3 from = Vector3.One;
    [TemplateField]
    public Vector3 to = Vector3.One;

    /// <summary>The node's local scale; setting it scales the node at once.</summary>
    public Vector3 value
    {
        get => Node.LocalScale;
        set => Node.LocalScale = value;
    }

    protected override void OnUpdate(float factor, bool isFinished) => value = from + (to - from) * factor;
}
