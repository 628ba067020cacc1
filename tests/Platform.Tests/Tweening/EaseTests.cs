using Platform.Engine;
using Platform.Tweening;

namespace Platform.Tests.Tweening;

public sealed class EaseTests
{
    public static TheoryData<Ease> EveryEaseWithEnds()
    {
        var data = new TheoryData<Ease>();
        foreach (var ease in Enum.GetValues<Ease>())
        {
            if (ease != Ease.InternalZero)
            {
                data.Add(ease);
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(EveryEaseWithEnds))]
    public void Every_ease_starts_at_0_and_ends_at_1(Ease ease)
    {
        var curve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
        Assert.Equal(0f, EaseFunctions.Evaluate(ease, 0f, curve), 4);
        Assert.Equal(1f, EaseFunctions.Evaluate(ease, 1f, curve), 4);
    }

    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.Unset, 0.5f, 0.75f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.InOutQuint, 0.75f, 0.984375f)]
    [InlineData(Ease.InSine, 0.5f, 0.2928932f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    [InlineData(Ease.InCirc, 0.6f, 0.2f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.InBounce, 0.5f, 0.234375f)]
    [InlineData(Ease.OutElastic, 0.15f, 1.3535534f)]
    [InlineData(Ease.Flash, 0.2f, 1f)]
    [InlineData(Ease.Flash, 0.4f, 0f)]
    [InlineData(Ease.InFlash, 0.5f, 0.9238795f)]
    [InlineData(Ease.Custom, 0.25f, 0.15625f)]
    public void Midpoints_follow_the_written_formulas(Ease ease, float t, float expected)
    {
        var curve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
        Assert.Equal(expected, EaseFunctions.Evaluate(ease, t, curve), 4);
    }

    [Fact]
    public void The_internal_zero_ease_is_at_its_end_from_the_start_and_custom_without_a_curve_is_linear()
    {
        Assert.Equal(1f, EaseFunctions.Evaluate(Ease.InternalZero, 0f));
        Assert.Equal(1f, EaseFunctions.Evaluate(Ease.InternalZero, 0.3f));
        Assert.Equal(0.3f, EaseFunctions.Evaluate(Ease.Custom, 0.3f), 5);
        Assert.Equal(0.3f, EaseFunctions.Evaluate((Ease)99, 0.3f), 5);
    }
}
