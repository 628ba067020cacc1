using Platform.Engine;

namespace Platform.Tests.Engine;

public sealed class FixedStepTests
{
    [Theory]
    // At 30 fps with 0.02 s steps: one scaled second of 1x time owes 50 steps over 30 frames.
    [InlineData(1.0, 30, 50)]
    // 15x: each frame owes 0.5 scaled seconds, 25 steps.
    [InlineData(15.0, 1, 25)]
    [InlineData(15.0, 30, 750)]
    // 0.1x: one step every six frames.
    [InlineData(0.1, 6, 1)]
    [InlineData(0.1, 60, 10)]
    [InlineData(0.0, 30, 0)]
    public void Fixed_steps_follow_scaled_time(double scale, int frames, int expectedSteps)
    {
        var host = EngineHost.CreateHeadless();
        Time.TimeScale = (float)scale;
        var counter = new Node().AddComponent<FixedCounter>();
        host.Step(0, 1); // let Start run so fixed hooks count from here
        host.Step(1.0 / 30, frames);
        Assert.Equal(expectedSteps, counter.Steps);
    }

    [Fact]
    public void A_long_stall_owes_at_most_one_scaled_second_of_steps()
    {
        var host = EngineHost.CreateHeadless();
        var counter = new Node().AddComponent<FixedCounter>();
        host.Step(0);
        host.Step(10);
        Assert.Equal(50, counter.Steps);
        Assert.Equal(10f, Time.UnscaledDeltaTime);
    }

    [Fact]
    public void Delta_time_is_the_fixed_step_inside_a_fixed_step()
    {
        var host = EngineHost.CreateHeadless();
        var counter = new Node().AddComponent<FixedCounter>();
        host.Step(0);
        host.Step(0.1);
        Assert.Equal(0.02f, counter.LastDelta, 5);
        Assert.Equal(0.1f, Time.DeltaTime, 5);
    }

    [Fact]
    public void Fixed_time_is_each_steps_own_time_and_stays_at_the_last_step_between_steps()
    {
        var host = EngineHost.CreateHeadless();
        var counter = new Node().AddComponent<FixedCounter>();
        host.Step(0);
        Time.TimeScale = 2;

        host.Step(0.05);

        Assert.Equal(new[] { 0.02f, 0.04f, 0.06f, 0.08f, 0.1f }, counter.Times);
        Assert.Equal(0.1f, Time.FixedTime, 5);
        host.Step(0.005);
        Assert.Equal(0.1f, Time.FixedTime, 5);
        Time.TimeScale = 1;
    }

    sealed class FixedCounter : Behaviour
    {
        public int Steps;
        public float LastDelta;
        public readonly List<float> Times = new();

        protected override void FixedUpdate()
        {
            Steps++;
            LastDelta = Time.DeltaTime;
            Times.Add(MathF.Round(Time.FixedTime, 5));
        }
    }
}
