namespace Platform.Web;

/// <summary>
/// Lets at most a given number of requests run at once; the others wait in the order they asked
/// and are let in one by one as running ones leave. Any thread: everything is done under one
/// lock, and waiting requests are woken outside it. An asynchronous waiter whose token is
/// cancelled leaves the line; a blocking waiter leaves it when its time is up.
/// </summary>
internal sealed class RequestGate
{
    readonly object _lock = new();
    readonly LinkedList<Waiter> _waiting = new();
    readonly Func<int> _limit;
    int _running;

    public RequestGate(Func<int> limit)
    {
        _limit = limit;
    }

    public int Running
    {
        get
        {
            lock (_lock)
            {
                return _running;
            }
        }
    }

    public int Waiting
    {
        get
        {
            lock (_lock)
            {
                return _waiting.Count;
            }
        }
    }

    /// <summary>Completes once the caller may run; cancelled (and out of the line) when the token is.</summary>
    public Task EnterAsync(CancellationToken token)
    {
        Waiter waiter;
        lock (_lock)
        {
            if (_waiting.Count == 0 && _running < _limit())
            {
                _running++;
                return Task.CompletedTask;
            }
            waiter = new Waiter(new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously));
            waiter.Node = _waiting.AddLast(waiter);
        }
        if (token.CanBeCanceled)
        {
            waiter.Registration = token.Register(static state =>
            {
                var (gate, w) = ((RequestGate, Waiter))state!;
                gate.Cancel(w);
            }, (this, waiter));
        }
        return waiter.Completion!.Task;
    }

    /// <summary>Blocks until the caller may run; false when <paramref name="millisecondsTimeout"/> (if above 0) passed first.</summary>
    public bool Enter(int millisecondsTimeout)
    {
        lock (_lock)
        {
            if (_waiting.Count == 0 && _running < _limit())
            {
                _running++;
                return true;
            }
            var waiter = new Waiter(null);
            waiter.Node = _waiting.AddLast(waiter);
            long deadline = Environment.TickCount64 + millisecondsTimeout;
            while (!waiter.Granted)
            {
                int left = millisecondsTimeout > 0 ? (int)Math.Max(0, deadline - Environment.TickCount64) : Timeout.Infinite;
                if (left == 0 || !Monitor.Wait(_lock, left))
                {
                    if (!waiter.Granted)
                    {
                        _waiting.Remove(waiter.Node!);
                        return false;
                    }
                }
            }
            return true;
        }
    }

    /// <summary>A running request has ended: the next in line (or more, if the limit was raised) may run.</summary>
    public void Leave()
    {
        lock (_lock)
        {
            _running--;
        }
        Pump();
    }

    /// <summary>Lets in as many waiting requests as the limit now allows.</summary>
    public void Pump()
    {
        while (true)
        {
            Waiter? next = null;
            lock (_lock)
            {
                if (_waiting.First is { } first && _running < _limit())
                {
                    _waiting.RemoveFirst();
                    _running++;
                    next = first.Value;
                    next.Granted = true;
                    if (next.Completion is null)
                    {
                        Monitor.PulseAll(_lock);
                    }
                }
            }
            if (next is null)
            {
                return;
            }
            if (next.Completion is { } completion)
            {
                next.Registration.Dispose();
                completion.TrySetResult();
            }
        }
    }

    void Cancel(Waiter waiter)
    {
        lock (_lock)
        {
            if (waiter.Granted || waiter.Node?.List is null)
            {
                return;
            }
            _waiting.Remove(waiter.Node);
        }
        waiter.Completion!.TrySetCanceled();
    }

    sealed class Waiter
    {
        public Waiter(TaskCompletionSource? completion)
        {
            Completion = completion;
        }

        /// <summary>Set for an asynchronous waiter; a blocking one waits on the gate's lock instead.</summary>
        public TaskCompletionSource? Completion { get; }

        public LinkedListNode<Waiter>? Node { get; set; }

        public CancellationTokenRegistration Registration { get; set; }

        public bool Granted { get; set; }
    }
}
