using System.Numerics;
using Platform.Engine;
using Platform.Scene3D;
using Platform.Widgets;

namespace Platform.Tests.Scene3D;

/// <summary>The animator: parameters, transitions taken on them, clips posing the nodes below.</summary>
public sealed class AnimatorTests : IDisposable
{
    const string Rig = """
        {
          "name": "Bird",
          "components": [ { "component": "Animator", "defaultState": "Idle",
            "parameters": [
              { "name": "Step", "type": "Int" }, { "name": "Peck", "type": "Trigger" },
              { "name": "Down", "type": "Bool" }, { "name": "Dir", "type": "Float", "defaultValue": 1 } ],
            "states": [
              { "name": "Idle", "length": 1, "tracks": [ { "path": "Body", "property": "LocalPosition",
                  "keys": [ { "time": 0, "value": [0, 0, 0] }, { "time": 1, "value": [0, 1, 0] } ] } ] },
              { "name": "Walk", "length": 2, "speedParameter": "Dir", "tracks": [ { "path": "Body", "property": "LocalEulerAngles",
                  "keys": [ { "time": 0, "value": [0, 0, 0] }, { "time": 2, "value": [40, 0, 0] } ] } ] },
              { "name": "Peck", "length": 0.5, "loop": false, "tracks": [ { "path": "Body/Head", "property": "LocalScale",
                  "keys": [ { "time": 0, "value": [1, 1, 1] }, { "time": 0.5, "value": [2, 2, 2] } ] } ] },
              { "name": "Lie", "length": 1, "loop": false, "tracks": [] } ],
            "transitions": [
              { "to": "Peck", "conditions": [ { "parameter": "Peck", "mode": "If" } ] },
              { "from": "Peck", "to": "Idle", "hasExitTime": true, "exitTime": 1 },
              { "from": "Idle", "to": "Walk", "conditions": [ { "parameter": "Step", "mode": "Equals", "threshold": 1 } ] },
              { "from": "Walk", "to": "Idle", "conditions": [ { "parameter": "Step", "mode": "Equals", "threshold": 0 } ] },
              { "to": "Lie", "conditions": [ { "parameter": "Down", "mode": "If" } ] } ] } ],
          "children": [ { "name": "Body", "children": [ { "name": "Head" } ] } ]
        }
        """;

    readonly EngineHost _host = EngineHost.CreateHeadless();
    readonly LogCapture _log = EngineLog.Capture();
    readonly bool _logWas = EngineLog.Enabled;
    readonly Animator _animator;
    readonly Node _body;

    public AnimatorTests()
    {
        EngineLog.Enabled = true;
        var copy = Node.Instantiate(ViewTemplates.Parse(Rig, "Bird"));
        _animator = copy.GetComponent<Animator>()!;
        _body = copy.FindChild("Body")!;
    }

    public void Dispose()
    {
        EngineLog.Enabled = _logWas;
        _log.Dispose();
    }

    [Fact]
    public void The_default_state_plays_on_scaled_time_and_loops()
    {
        _host.Step(0.25);
        Assert.Equal("Idle", _animator.currentStateName);
        Assert.Equal(0.25f, _body.LocalPosition.Y, 0.0001f);

        Time.TimeScale = 2;
        _host.Step(0.5);
        Time.TimeScale = 1;

        Assert.Equal(0.25f, _body.LocalPosition.Y, 0.0001f);
    }

    [Fact]
    public void A_trigger_takes_its_transition_once_and_a_clip_that_ends_returns_by_exit_time()
    {
        _animator.SetTrigger("Peck");
        _host.Step(0.25);
        Assert.Equal("Peck", _animator.currentStateName);
        Assert.False(_animator.IsTriggerSet("Peck"));
        Assert.Equal(new Vector3(1.5f), _body.FindChild("Head")!.LocalScale);

        _host.Step(0.3);
        _host.Step(0.01);

        Assert.Equal("Idle", _animator.currentStateName);
        Assert.Equal(new Vector3(2f), _body.FindChild("Head")!.LocalScale);
    }

    [Fact]
    public void An_integer_parameter_switches_gaits_and_a_speed_parameter_plays_the_clip_backwards()
    {
        _animator.SetInteger("Step", 1);
        _animator.SetFloat("Dir", -1);
        _host.Step(0.01);
        Assert.Equal("Walk", _animator.currentStateName);

        // 0.51 s back from the start wraps to 1.49 s of the 2 s clip, three quarters of its 40 degrees.
        _host.Step(0.5);
        Assert.Equal(29.8f, _body.LocalEulerAngles.X, 0.01f);

        _animator.SetInteger("Step", 0);
        _host.Step(0.01);
        Assert.Equal("Idle", _animator.currentStateName);
    }

    [Fact]
    public void A_bool_held_true_does_not_re_enter_its_state_from_any_state()
    {
        _animator.SetBool("Down", true);
        _host.Step(0.4);
        float played = _animator.normalizedTime;
        _host.Step(0.4);

        Assert.Equal("Lie", _animator.currentStateName);
        Assert.True(_animator.normalizedTime > played);
    }

    [Fact]
    public void Play_starts_a_state_at_a_share_of_its_length_and_unknown_names_are_warned_about_once()
    {
        _animator.Play("Idle", -1, 0.5f);
        Assert.Equal(0.5f, _body.LocalPosition.Y, 0.0001f);

        _animator.SetBool("Nope", true);
        _animator.SetBool("Nope", false);
        _animator.SetFloat("Peck", 2);
        _animator.Play("Flying");

        Assert.Single(_log.Entries, e => e.Condition.Contains("'Nope'"));
        Assert.Single(_log.Entries, e => e.Condition.Contains("float parameter 'Peck'"));
        Assert.Single(_log.Entries, e => e.Condition.Contains("no state 'Flying'"));
        Assert.Equal("Idle", _animator.currentStateName);
    }
}
