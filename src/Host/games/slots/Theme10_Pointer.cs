using System.Numerics;
using Host.UI;
using Platform.Engine;
using Platform.Physics2D;

namespace Host.Games.Slots;

/// <summary>
/// The pointer of a prize wheel: while a pin ("Zhuzi") of the turning wheel touches it, it bends
/// with the wheel's turn; when the pin leaves it springs back to rest in a short rotation tween,
/// and springs back once more should it still stand bent far (100° or more on its 0..360 z angle)
/// after that. Needs a 2D trigger on its node and on each pin. Not visible to the scripts; main
/// thread only.
/// </summary>
public sealed class Theme10_Pointer : Behaviour, ITriggerReceiver2D
{
    const string PinName = "Zhuzi";

    // Seconds of the spring back to rest.
    const float SpringBackSeconds = 0.1f;

    // A pointer still turned this far (its z angle read in 0..360) after a pin left springs back again.
    const float FarBend = 100f;

    /// <summary>The wheel whose turn the pointer follows; set in the template.</summary>
    [TemplateField]
    public Node? wheel;

    /// <summary>A pin touches the pointer.</summary>
    public bool enterCollision;

    /// <summary>A pin has just left.</summary>
    public bool exitCollision;

    /// <summary>The wheel's local angles when the pin arrived, in degrees.</summary>
    public Vector3 wheelRotation;

    /// <summary>The pointer's local angles when the pin arrived, in degrees.</summary>
    public Vector3 pointerRotation;

    /// <summary>Degrees of bend per degree of wheel turn.</summary>
    [TemplateField]
    public float multi = 1f;

    public void OnTriggerEnter2D(Node other)
    {
        if (other.Name != PinName || wheel is null)
        {
            return;
        }
        TweenUtil.CleanAllTween(Node);
        wheelRotation = wheel.LocalEulerAngles;
        pointerRotation = Node.LocalEulerAngles;
        enterCollision = true;
        exitCollision = false;
    }

    public void OnTriggerExit2D(Node other)
    {
        if (other.Name != PinName)
        {
            return;
        }
        SpringBack();
        enterCollision = false;
        exitCollision = true;
    }

    /// <summary>Per-frame phase: the bend while a pin touches, and the second spring back.</summary>
    protected override void Update()
    {
        if (enterCollision && wheel is not null)
        {
            float turned = MathF.Abs(wheel.LocalEulerAngles.Z) - MathF.Abs(wheelRotation.Z);
            UITools.SetRotation3(Node, pointerRotation.X, pointerRotation.Y, pointerRotation.Z - turned * multi);
        }
        if (exitCollision && MathF.Abs(Node.LocalEulerAngles.Z) >= FarBend)
        {
            exitCollision = false;
            SpringBack();
        }
    }

    void SpringBack() => TweenUtil.BeginTweenRotation(Node, Node.LocalRotation, Quaternion.Identity, SpringBackSeconds, 0f);
}
