using System.Numerics;
using Platform.Engine;
using Platform.Scripting;

namespace Platform.Widgets;

/// <summary>
/// Turns its node's local rotation from the Euler angles <see cref="from"/> to <see cref="to"/>
/// (degrees): angle by angle, so 0 to 360 is a full turn; with <see cref="quaternionLerp"/> the
/// shortest way between the two orientations instead.
/// </summary>
[ScriptVisible]
public sealed class TweenRotation : Tweener
{
    [TemplateField]
    public Vector3 from;
    [TemplateField]
    public Vector3 to;
    [TemplateField]
    public bool quaternionLerp;

    /// <summary>The node's local rotation; setting it turns the node at once.</summary>
    public Quaternion value
    {
        get => Node.LocalRotation;
        set => Node.LocalRotation = value;
    }

    protected override void OnUpdate(float factor, bool isFinished)
    {
        value = quaternionLerp
            ? Quaternion.Slerp(EulerMath.FromEuler(from), EulerMath.FromEuler(to), factor)
            : EulerMath.FromEuler(from + (to - from) * factor);
    }
}
