using Platform.Engine;

namespace Platform.Tweening;

/// <summary>
/// The ease formulas, each taking the linear progress t (0 to 1) to the eased one; every ease gives
/// 0 at t = 0 and 1 at t = 1 (but <see cref="Ease.InternalZero"/>, 1 throughout). The standard eases are Robert Penner's equations:
/// <list type="bullet">
/// <item>Sine: In 1 − cos(tπ/2), Out sin(tπ/2), InOut −(cos(πt) − 1)/2.</item>
/// <item>Quad, Cubic, Quart, Quint (power p = 2..5): In tᵖ, Out 1 − (1 − t)ᵖ, InOut 2ᵖ⁻¹tᵖ below ½, else 1 − (−2t + 2)ᵖ/2.</item>
/// <item>Expo: In 2^(10t − 10), Out 1 − 2^(−10t) (exactly 0 and 1 at the ends), InOut the two halves.</item>
/// <item>Circ: In 1 − √(1 − t²), Out √(1 − (t − 1)²), InOut the two halves.</item>
/// <item>Elastic: amplitude 1 with period 0.3 (InOut 0.45): Out 2^(−10t)·sin((t − s)·2π/p) + 1 with s = p/4; In the mirror.</item>
/// <item>Back: overshoot 1.70158: In t²((s + 1)t − s); Out the mirror; InOut overshoot × 1.525 on both halves.</item>
/// <item>Bounce: Out the four parabolas of 7.5625t² at 1/2.75, 2/2.75 and 2.5/2.75; In the mirror; InOut the halves.</item>
/// </list>
/// The codes without a standard formula are chosen here:
/// <list type="bullet">
/// <item><see cref="Ease.Unset"/> eases as <see cref="DefaultEase"/> (OutQuad: a move that nobody eased
/// still settles softly, which is what a UI move looks right with).</item>
/// <item>The flashes blink the value between start and end: |sin(5π/2 · f(t))|, two and a half full
/// swings that end on the end value, with f = t for <see cref="Ease.Flash"/>, InQuad for
/// <see cref="Ease.InFlash"/> (blinks quicken), OutQuad for <see cref="Ease.OutFlash"/> (blinks slow
/// down) and InOutQuad for <see cref="Ease.InOutFlash"/>.</item>
/// <item><see cref="Ease.InternalZero"/> is 1 for every t: the end value at once, as a tween of no length shows it.</item>
/// <item><see cref="Ease.Custom"/> evaluates the tween's curve at t; without a curve it is linear.</item>
/// </list>
/// </summary>
public static class EaseFunctions
{
    public const Ease DefaultEase = Ease.OutQuad;

    const float BackOvershoot = 1.70158f;
    const float BackInOutOvershoot = BackOvershoot * 1.525f;
    const float ElasticPeriod = 0.3f;
    const float ElasticInOutPeriod = 0.45f;
    const float FlashSwings = 2.5f;

    /// <summary>The eased progress; <paramref name="curve"/> serves <see cref="Ease.Custom"/>. An unknown code eases linearly.</summary>
    public static float Evaluate(Ease ease, float t, AnimationCurve? curve = null)
    {
        switch (ease)
        {
            case Ease.Unset:
                return Evaluate(DefaultEase, t);
            case Ease.Linear:
                return t;
            case Ease.InSine:
                return 1f - MathF.Cos(t * MathF.PI / 2f);
            case Ease.OutSine:
                return MathF.Sin(t * MathF.PI / 2f);
            case Ease.InOutSine:
                return -(MathF.Cos(MathF.PI * t) - 1f) / 2f;
            case Ease.InQuad:
                return PowIn(t, 2);
            case Ease.OutQuad:
                return PowOut(t, 2);
            case Ease.InOutQuad:
                return PowInOut(t, 2);
            case Ease.InCubic:
                return PowIn(t, 3);
            case Ease.OutCubic:
                return PowOut(t, 3);
            case Ease.InOutCubic:
                return PowInOut(t, 3);
            case Ease.InQuart:
                return PowIn(t, 4);
            case Ease.OutQuart:
                return PowOut(t, 4);
            case Ease.InOutQuart:
                return PowInOut(t, 4);
            case Ease.InQuint:
                return PowIn(t, 5);
            case Ease.OutQuint:
                return PowOut(t, 5);
            case Ease.InOutQuint:
                return PowInOut(t, 5);
            case Ease.InExpo:
                return t <= 0f ? 0f : t >= 1f ? 1f : MathF.Pow(2f, 10f * t - 10f);
            case Ease.OutExpo:
                return t <= 0f ? 0f : t >= 1f ? 1f : 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo:
                if (t <= 0f || t >= 1f)
                {
                    return t <= 0f ? 0f : 1f;
                }
                return t < 0.5f ? MathF.Pow(2f, 20f * t - 10f) / 2f : (2f - MathF.Pow(2f, -20f * t + 10f)) / 2f;
            case Ease.InCirc:
                return 1f - MathF.Sqrt(MathF.Max(0f, 1f - t * t));
            case Ease.OutCirc:
                return MathF.Sqrt(MathF.Max(0f, 1f - (t - 1f) * (t - 1f)));
            case Ease.InOutCirc:
                return t < 0.5f
                    ? (1f - MathF.Sqrt(MathF.Max(0f, 1f - 4f * t * t))) / 2f
                    : (MathF.Sqrt(MathF.Max(0f, 1f - (-2f * t + 2f) * (-2f * t + 2f))) + 1f) / 2f;
            case Ease.InElastic:
                return 1f - OutElastic(1f - t, ElasticPeriod);
            case Ease.OutElastic:
                return OutElastic(t, ElasticPeriod);
            case Ease.InOutElastic:
                return t < 0.5f ? (1f - OutElastic(1f - 2f * t, ElasticInOutPeriod)) / 2f : (1f + OutElastic(2f * t - 1f, ElasticInOutPeriod)) / 2f;
            case Ease.InBack:
                return t * t * ((BackOvershoot + 1f) * t - BackOvershoot);
            case Ease.OutBack:
            {
                float u = t - 1f;
                return u * u * ((BackOvershoot + 1f) * u + BackOvershoot) + 1f;
            }
            case Ease.InOutBack:
            {
                const float s = BackInOutOvershoot;
                if (t < 0.5f)
                {
                    float u = 2f * t;
                    return u * u * ((s + 1f) * u - s) / 2f;
                }
                float v = 2f * t - 2f;
                return (v * v * ((s + 1f) * v + s) + 2f) / 2f;
            }
            case Ease.InBounce:
                return 1f - OutBounce(1f - t);
            case Ease.OutBounce:
                return OutBounce(t);
            case Ease.InOutBounce:
                return t < 0.5f ? (1f - OutBounce(1f - 2f * t)) / 2f : (1f + OutBounce(2f * t - 1f)) / 2f;
            case Ease.Flash:
                return FlashOf(t);
            case Ease.InFlash:
                return FlashOf(PowIn(t, 2));
            case Ease.OutFlash:
                return FlashOf(PowOut(t, 2));
            case Ease.InOutFlash:
                return FlashOf(PowInOut(t, 2));
            case Ease.InternalZero:
                return 1f;
            case Ease.Custom:
                return curve is null ? t : curve.Evaluate(t);
            default:
                return t;
        }
    }

    static float PowIn(float t, int p) => Pow(t, p);

    static float PowOut(float t, int p) => 1f - Pow(1f - t, p);

    static float PowInOut(float t, int p) => t < 0.5f ? Pow(2f, p - 1) * Pow(t, p) : 1f - Pow(-2f * t + 2f, p) / 2f;

    static float Pow(float x, int p)
    {
        float r = 1f;
        for (int i = 0; i < p; i++)
        {
            r *= x;
        }
        return r;
    }

    static float OutElastic(float t, float period)
    {
        if (t <= 0f || t >= 1f)
        {
            return t <= 0f ? 0f : 1f;
        }
        float s = period / 4f;
        return MathF.Pow(2f, -10f * t) * MathF.Sin((t - s) * (2f * MathF.PI) / period) + 1f;
    }

    static float OutBounce(float t)
    {
        const float n = 7.5625f;
        const float d = 2.75f;
        if (t < 1f / d)
        {
            return n * t * t;
        }
        if (t < 2f / d)
        {
            t -= 1.5f / d;
            return n * t * t + 0.75f;
        }
        if (t < 2.5f / d)
        {
            t -= 2.25f / d;
            return n * t * t + 0.9375f;
        }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }

    static float FlashOf(float f) => MathF.Abs(MathF.Sin(FlashSwings * MathF.PI * f));
}
