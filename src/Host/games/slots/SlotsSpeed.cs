using Platform.Engine;
using Platform.Scripting;

namespace Host.Games.Slots;

/// <summary>Two spare curves for the scripts; the reels read the controller's own.</summary>
[ScriptVisible]
public sealed class SlotsSpeed : Behaviour
{
    [TemplateField]
    public AnimationCurve speedCurve = SlotsController.DefaultCurve();

    [TemplateField]
    public AnimationCurve dampingCurve = SlotsController.DefaultCurve();

    public float GetSpeedCurveFactor(float t) => speedCurve.Evaluate(t);

    public float GetDampingCurveFactor(float t) => dampingCurve.Evaluate(t);
}
