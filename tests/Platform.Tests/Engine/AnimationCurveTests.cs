using Platform.Engine;

namespace Platform.Tests.Engine;

public sealed class AnimationCurveTests
{
    [Theory]
    [InlineData(0.25f, 0.15625f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(-1f, 0f)]
    [InlineData(2f, 1f)]
    public void An_ease_in_out_curve_is_a_flat_tangent_hermite_held_past_its_ends(float t, float expected)
    {
        Assert.Equal(expected, AnimationCurve.EaseInOut(0f, 0f, 1f, 1f).Evaluate(t), 5);
    }

    [Fact]
    public void Keys_given_out_of_order_are_sorted_and_tangents_shape_the_segments()
    {
        var curve = new AnimationCurve(new Keyframe(2f, 4f, 2f, 2f), new Keyframe(0f, 0f, 2f, 2f));

        Assert.Equal(0f, curve[0].time);
        Assert.Equal(2f, curve.Evaluate(1f), 5);
        Assert.Equal(3f, AnimationCurve.Linear(0f, 1f, 4f, 5f).Evaluate(2f), 5);
    }

    [Theory]
    [InlineData(WrapMode.Loop, 2.5f, 0.5f)]
    [InlineData(WrapMode.Loop, -0.25f, 0.75f)]
    [InlineData(WrapMode.PingPong, 1.25f, 0.75f)]
    [InlineData(WrapMode.PingPong, 2.25f, 0.25f)]
    [InlineData(WrapMode.ClampForever, 3f, 1f)]
    [InlineData(WrapMode.Once, 3f, 1f)]
    public void Wrap_modes_decide_past_the_keys(WrapMode mode, float t, float expected)
    {
        var curve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        curve.preWrapMode = mode;
        curve.postWrapMode = mode;
        Assert.Equal(expected, curve.Evaluate(t), 5);
    }

    [Fact]
    public void An_infinite_tangent_makes_a_step_and_curves_of_zero_or_one_key_are_flat()
    {
        var step = new AnimationCurve(new Keyframe(0f, 0f, 0f, float.PositiveInfinity), new Keyframe(1f, 1f));
        Assert.Equal(0f, step.Evaluate(0.99f));
        Assert.Equal(1f, step.Evaluate(1f));
        Assert.Equal(0f, new AnimationCurve().Evaluate(0.5f));
        Assert.Equal(7f, new AnimationCurve(new Keyframe(3f, 7f)).Evaluate(-10f));
    }

    [Fact]
    public void A_key_added_later_goes_in_time_order_and_a_time_already_keyed_is_refused()
    {
        var curve = AnimationCurve.Linear(0f, 0f, 2f, 2f);
        Assert.Equal(1, curve.AddKey(1f, 5f));
        Assert.Equal(-1, curve.AddKey(1f, 6f));
        Assert.Equal(3, curve.length);
        Assert.Equal(5f, curve.Evaluate(1f), 5);
    }
}
