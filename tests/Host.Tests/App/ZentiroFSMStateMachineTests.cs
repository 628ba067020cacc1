using Host.App;
using Norvale;
using Platform.Engine;

namespace Host.Tests.App;

public sealed class ZentiroFSMStateMachineTests
{
    sealed class Recording : ZentiroFSMState
    {
        readonly List<string> _log;

        public Recording(uint id, string name, List<string> log) : base(id, name)
        {
            _log = log;
        }

        public override void Update(float deltaTime, float unscaleTime) => _log.Add(Name + ".Update");

        public override void OnEnter(ZentiroFSMState? pre) => _log.Add(Name + ".Enter(" + (pre?.Name ?? "none") + ")");

        public override void OnLeave(ZentiroFSMState? next) => _log.Add(Name + ".Leave(" + (next?.Name ?? "none") + ")");
    }

    [Fact]
    public void States_are_entered_once_changed_in_order_and_refusals_are_logged()
    {
        bool enabled = EngineLog.Enabled;
        EngineLog.Enabled = true;
        using var capture = EngineLog.Capture();
        try
        {
            var log = new List<string>();
            var fsm = new ZentiroFSMStateMachine();
            Assert.True(fsm.AddState(new Recording(0, "A", log), true));
            Assert.True(fsm.AddState(new Recording(1, "B", log)));
            Assert.False(fsm.AddState(new Recording(1, "B2", log)));

            fsm.Update(0.1f, 0.1f);
            fsm.Update(0.1f, 0.1f);
            Assert.Equal(["A.Enter(none)", "A.Update", "A.Update"], log);

            log.Clear();
            Assert.True(fsm.ChangeState(1));
            Assert.Equal(["A.Leave(B)", "B.Enter(A)"], log);
            Assert.Equal("A", fsm.PreState!.Name);

            Assert.False(fsm.ChangeState(1));
            Assert.False(fsm.ChangeState(7));

            log.Clear();
            fsm.Release();
            fsm.Release();
            Assert.Equal(["B.Leave(none)"], log);
            Assert.Null(fsm.CurState);
            Assert.Equal("A", fsm.PreState!.Name);

            var texts = capture.Entries.Select(e => (e.Type, e.Condition)).ToArray();
            Assert.Contains((LogType.Error, "FSMStateMachine:AddState Already have state id=1"), texts);
            Assert.Contains((LogType.Warning, "FSMState change A --> B"), texts);
            Assert.Contains((LogType.Error, "FSMStateMachine:ChangeState error. the state is same CurState=1"), texts);
            Assert.Contains((LogType.Error, "FSMStateMachine:ChangeState error. next state is null =7"), texts);
        }
        finally
        {
            EngineLog.Enabled = enabled;
        }
    }
}
