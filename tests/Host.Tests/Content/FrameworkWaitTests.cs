using Parcelio;
using Platform.Engine;

namespace Host.Tests.Content;

public sealed class FrameworkWaitTests : IDisposable
{
    readonly ManualClock _clock = new();
    readonly ContentFixture _f;

    public FrameworkWaitTests()
    {
        _f = new ContentFixture(_clock);
    }

    public void Dispose() => _f.Dispose();

    void Frame(double seconds)
    {
        _clock.Advance(seconds);
        _f.Host.Frame();
    }

    [Fact]
    public void Waits_end_on_the_first_frame_their_condition_holds_or_their_real_seconds_have_passed()
    {
        var order = new List<string>();
        bool ready = false;
        var until = FrameworkWait.Until(() => ready, () => order.Add("until"));
        var seconds = FrameworkWait.Seconds(1, () => order.Add("seconds"));
        var cancelled = FrameworkWait.Seconds(0, () => order.Add("cancelled"));
        cancelled.Cancel();

        Frame(0.5);
        Assert.Empty(order);
        ready = true;
        Frame(0.4);
        Assert.Equal(["until"], order);
        Frame(0.2);

        Assert.Equal(["until", "seconds"], order);
        Assert.True(until.isDone && seconds.isDone);
        Assert.Equal(0, FrameworkWait.Count);
    }
}
