using Platform.Web;

namespace Platform.Tests.Web;

public sealed class RequestGateTests
{
    int _limit = 2;

    RequestGate NewGate() => new(() => _limit);

    [Fact]
    public void Past_the_limit_callers_wait_and_are_let_in_one_by_one_in_the_order_they_came()
    {
        var gate = NewGate();
        Assert.True(gate.EnterAsync(CancellationToken.None).IsCompletedSuccessfully);
        Assert.True(gate.EnterAsync(CancellationToken.None).IsCompletedSuccessfully);
        var waiting = Enumerable.Range(0, 4).Select(_ => gate.EnterAsync(CancellationToken.None)).ToArray();
        Assert.All(waiting, w => Assert.False(w.IsCompleted));
        Assert.Equal((2, 4), (gate.Running, gate.Waiting));

        for (int i = 0; i < waiting.Length; i++)
        {
            gate.Leave();
            // The next in line is let in within the leave itself.
            Assert.True(waiting[i].IsCompletedSuccessfully);
            Assert.All(waiting.Skip(i + 1), w => Assert.False(w.IsCompleted));
        }

        Assert.Equal((2, 0), (gate.Running, gate.Waiting));
    }

    [Fact]
    public void A_cancelled_waiter_leaves_the_line_and_the_one_behind_it_goes_next()
    {
        var gate = NewGate();
        gate.EnterAsync(CancellationToken.None);
        gate.EnterAsync(CancellationToken.None);
        using var cancel = new CancellationTokenSource();
        var cancelled = gate.EnterAsync(cancel.Token);
        var next = gate.EnterAsync(CancellationToken.None);

        cancel.Cancel();
        gate.Leave();

        Assert.True(cancelled.IsCanceled);
        Assert.True(next.IsCompletedSuccessfully);
        Assert.Equal((2, 0), (gate.Running, gate.Waiting));
    }

    [Fact]
    public void A_blocking_caller_gives_up_when_its_time_is_up_and_leaves_the_line()
    {
        var gate = NewGate();
        gate.EnterAsync(CancellationToken.None);
        gate.EnterAsync(CancellationToken.None);

        Assert.False(gate.Enter(millisecondsTimeout: 50));

        Assert.Equal((2, 0), (gate.Running, gate.Waiting));
    }

    [Fact]
    public void A_blocking_caller_is_let_in_by_a_leave_on_another_thread()
    {
        var gate = NewGate();
        gate.EnterAsync(CancellationToken.None);
        gate.EnterAsync(CancellationToken.None);
        var leaver = new Thread(() =>
        {
            SpinWait.SpinUntil(() => gate.Waiting == 1, TimeSpan.FromSeconds(5));
            gate.Leave();
        });
        leaver.Start();

        Assert.True(gate.Enter(millisecondsTimeout: 5000));

        leaver.Join();
        Assert.Equal((2, 0), (gate.Running, gate.Waiting));
    }

    [Fact]
    public void Raising_the_limit_lets_waiting_callers_in()
    {
        var gate = NewGate();
        gate.EnterAsync(CancellationToken.None);
        gate.EnterAsync(CancellationToken.None);
        var waiting = new[] { gate.EnterAsync(CancellationToken.None), gate.EnterAsync(CancellationToken.None) };

        _limit = 4;
        gate.Pump();

        Assert.All(waiting, w => Assert.True(w.IsCompletedSuccessfully));
        Assert.Equal(4, gate.Running);
    }
}
