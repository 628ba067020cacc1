using System.Collections;
using Parcelio;
using Platform.Engine;

namespace Host.Tests.Content;

public sealed class OperationTests : IDisposable
{
    ContentFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    /// <summary>Finishes on its <see cref="Update"/> number <see cref="FinishOn"/>, with <see cref="FailWith"/> as its error.</summary>
    sealed class Job : Operation
    {
        public int FinishOn = 1;
        public string? FailWith;
        public int Updates;
        public Action? OnUpdate;

        public override void Update()
        {
            Updates++;
            OnUpdate?.Invoke();
            if (Updates >= FinishOn)
            {
                Finish(FailWith);
            }
        }
    }

    /// <summary>A clock that moves on by a fixed step each time it is read, as a busy frame would.</summary>
    sealed class BusyClock : IClock
    {
        double _now;

        public double PerRead { get; set; }

        public double Now => _now += PerRead;
    }

    sealed class Runner : Behaviour
    {
    }

    [Theory]
    [InlineData(null, OperationStatus.Success)]
    [InlineData("", OperationStatus.Success)]
    [InlineData("broken", OperationStatus.Failed)]
    public void Finishing_sets_the_status_by_the_error_and_the_progress_to_one(string? error, OperationStatus expected)
    {
        var operation = new Operation();
        operation.Finish(error);

        Assert.Equal(expected, operation.status);
        Assert.Equal(error, operation.error);
        Assert.Equal(1f, operation.progress);
        Assert.True(operation.isDone);
        Assert.False(operation.MoveNext());
    }

    [Fact]
    public void A_done_operation_leaves_the_list_and_its_callbacks_run_once_with_a_warning_for_a_failure()
    {
        var calls = new List<string>();
        var ok = new Job { FinishOn = 2 };
        var bad = new Job { FailWith = "disk full" };
        ok.completed += op => calls.Add("ok:" + op.status);
        bad.completed += op => calls.Add("bad:" + op.status);
        ok.Start();
        bad.Start();

        Assert.NotNull(Updater.Instance);
        Assert.Equal(Updater.NodeName, Updater.Instance!.Node.Name);
        Assert.True(Updater.Instance.Node.KeepAcrossLoads);
        _fixture.Host.Step(0.02);
        Assert.Equal(["bad:Failed"], calls);
        Assert.True(_fixture.Log.Contains(LogType.Warning, "Unable to complete Job with error: disk full"));
        _fixture.Host.Step(0.02, 3);
        Assert.Equal(["bad:Failed", "ok:Success"], calls);
        Assert.Equal(2, ok.Updates);
        Assert.Equal(1, bad.Updates);
        Assert.Equal(0, Operation.ProcessingCount);
    }

    [Fact]
    public void A_routine_waiting_on_an_operation_resumes_once_it_is_done()
    {
        var runner = new Node("runner").AddComponent<Runner>();
        var job = new Job { FinishOn = 3 };
        job.Start();
        bool resumed = false;
        runner.StartRoutine(WaitFor(job, () => resumed = true));

        _fixture.Host.Step(0.02, 2);
        Assert.False(resumed);
        _fixture.Host.Step(0.02, 2);
        Assert.True(resumed);
    }

    static IEnumerator WaitFor(Operation operation, Action then)
    {
        yield return operation;
        then();
    }

    [Fact]
    public void An_operation_that_throws_fails_with_the_message_and_the_others_go_on()
    {
        var throwing = new Job { OnUpdate = static () => throw new IOException("no space") };
        var next = new Job();
        throwing.Start();
        next.Start();

        _fixture.Host.Step(0.02, 2);

        Assert.Equal(OperationStatus.Failed, throwing.status);
        Assert.Equal("no space", throwing.error);
        Assert.Equal(OperationStatus.Success, next.status);
    }

    [Fact]
    public void The_walk_stops_when_the_frame_slice_is_used_up_and_goes_on_next_frame_in_order()
    {
        _fixture.Dispose();
        var clock = new BusyClock();
        _fixture = new ContentFixture(clock);
        var order = new List<int>();
        var jobs = new List<Job>();
        for (int i = 0; i < 8; i++)
        {
            int index = i;
            var job = new Job();
            job.completed += _ => order.Add(index);
            jobs.Add(job);
            job.Start();
        }

        clock.PerRead = 0.004;
        _fixture.Host.Frame();
        int afterFirst = order.Count;
        for (int i = 0; i < 20 && order.Count < jobs.Count; i++)
        {
            _fixture.Host.Frame();
        }

        Assert.InRange(afterFirst, 1, jobs.Count - 1);
        Assert.Equal(Enumerable.Range(0, jobs.Count), order);
    }

    [Fact]
    public void Destroying_the_updater_drops_the_running_operations()
    {
        new Job { FinishOn = 100 }.Start();
        Assert.Equal(1, Operation.ProcessingCount);

        EngineObject.DestroyImmediate(Updater.Instance!.Node);

        Assert.Equal(0, Operation.ProcessingCount);
        Assert.Null(Updater.Instance);
    }
}
