using Host.App;
using Platform.Engine;

namespace Host.Tests.App;

public sealed class ListenerModuleTests
{
    sealed class TestModule : ToolBaseModule<string>
    {
        public override string Name => "Test";
    }

    static (TestModule Module, List<string> Received, ZentiroDelegates.MultiArgsDelegate Deliver) Setup(
        Action<TestModule, string>? onListener = null)
    {
        var module = new TestModule();
        var received = new List<string>();
        void Deliver(string id, List<object?> args)
        {
            received.Add(id);
            onListener?.Invoke(module, id);
        }
        return (module, received, Deliver);
    }

    [Fact]
    public void Changes_made_during_a_delivery_apply_after_it_in_the_documented_way()
    {
        // L1 removes L2 and registers L4 and L5, then removes L5 again; L3 removes itself.
        var (module, received, deliver) = Setup((m, id) =>
        {
            if (id == "L1")
            {
                m.RemoveOperationType("evt", "L2");
                m.RegisterOperationType("evt", "L4");
                m.RegisterOperationType("evt", "L5");
                m.RemoveOperationType("evt", "L5");
            }
            if (id == "L3")
            {
                m.RemoveOperationType("evt", "L3");
            }
        });
        foreach (var id in new[] { "L1", "L2", "L3" })
        {
            module.RegisterOperationType("evt", id);
        }
        using var log = EngineLog.Capture();
        module.Execute(deliver, "evt", new List<object?>());
        Assert.Equal(["L1", "L2", "L3"], received);
        // The removal of L5 is applied first (refused: not registered yet), then L4 and L5 join.
        Assert.True(log.Contains(LogType.Warning, "can not found the type(evt) or the id(L5)!"));

        received.Clear();
        module.Execute((id, _) => received.Add(id), "evt", new List<object?>());
        Assert.Equal(["L1", "L4", "L5"], received);
    }

    [Fact]
    public void A_nested_delivery_does_not_end_the_outer_deferral()
    {
        var nestedDone = false;
        var (module, received, deliver) = Setup(null);
        void Outer(string id, List<object?> args)
        {
            received.Add(id);
            if (id == "A" && !nestedDone)
            {
                nestedDone = true;
                module.Execute((_, _) => { }, "other", new List<object?>());
                // After the inner delivery the outer one is still running: this must be deferred.
                module.RemoveOperationType("evt", "B");
            }
        }
        module.RegisterOperationType("other", "X");
        module.RegisterOperationType("evt", "A");
        module.RegisterOperationType("evt", "B");
        module.RegisterOperationType("evt", "C");
        module.Execute(Outer, "evt", new List<object?>());
        Assert.Equal(["A", "B", "C"], received);
        Assert.False(module.IsRegistered("evt", "B"));
    }

    [Fact]
    public void Duplicate_and_unknown_outside_a_delivery_are_refused_with_warnings()
    {
        var module = new TestModule();
        using var log = EngineLog.Capture();
        module.RegisterOperationType("OnFBLogin", "L1");
        module.RegisterOperationType("OnFBLogin", "L1");
        module.RemoveOperationType("OnFBLogin", "nobody");
        Assert.Single(log.Entries, e => e.Condition == "[NativeToolKitMoudle.RegisterOperationType]  the type(OnFBLogin) repreat the id(L1)!");
        Assert.Single(log.Entries, e => e.Condition == "[NativeToolKitMoudle.RemoveOperationType] can not found the type(OnFBLogin) or the id(nobody)!");
    }

    [Fact]
    public void A_failing_listener_stops_the_delivery_and_the_error_reaches_the_caller_after_queued_changes()
    {
        var module = new TestModule();
        module.RegisterOperationType("evt", "L1");
        module.RegisterOperationType("evt", "L2");
        var received = new List<string>();
        void Deliver(string id, List<object?> args)
        {
            received.Add(id);
            module.RegisterOperationType("evt", "L9");
            throw new InvalidOperationException("script error");
        }
        Assert.Throws<InvalidOperationException>(() => module.Execute(Deliver, "evt", new List<object?>()));
        Assert.Equal(["L1"], received);
        Assert.True(module.IsRegistered("evt", "L9"));
        Assert.False(module.isExecute);
    }
}
