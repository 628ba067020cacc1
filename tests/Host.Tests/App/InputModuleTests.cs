using Host.App;
using Platform.Engine;

namespace Host.Tests.App;

public sealed class InputModuleTests : IDisposable
{
    readonly List<(string Listener, List<object?> Args)> _delivered = new();
    readonly SimulatedInput _input = new();
    readonly EngineHost _host;
    readonly InputModule _module = new();

    public InputModuleTests()
    {
        _host = EngineHost.CreateHeadless();
        Input.Source = _input;
        _module.Initialize(null!);
        NativeModule.CallBackNotify += OnNotify;
    }

    public void Dispose()
    {
        NativeModule.CallBackNotify -= OnNotify;
        Input.Source = null;
    }

    void OnNotify(string listener, List<object?> args) => _delivered.Add((listener, new List<object?>(args)));

    void Frame()
    {
        _host.Step(0.01);
        _module.OnUpdate(0.01f, 0.01f);
    }

    [Fact]
    public void A_released_key_reaches_its_listeners_and_a_held_axis_is_reported_every_frame()
    {
        _module.RegisterKey("escape", "back");
        _module.ListenInputAxis("Horizontal", "move");
        _input.Press(KeyCode.Escape);
        _input.Press(KeyCode.D);
        Frame();
        Frame();
        _input.Release(KeyCode.Escape);
        Frame();
        Assert.Equal(["move", "move", "back", "move"], _delivered.Select(d => d.Listener));
        Assert.Equal(1f, Assert.Single(_delivered[0].Args));
        Assert.Empty(_delivered[2].Args);
    }

    [Fact]
    public void Removing_one_listener_of_a_key_stops_polling_it_for_the_others()
    {
        _module.RegisterKey("space", "L1");
        _module.RegisterKey("space", "L2");
        _module.RemoveKey("space", "L1");
        _input.Press(KeyCode.Space);
        Frame();
        _input.Release(KeyCode.Space);
        Frame();
        Assert.Empty(_delivered);
        _module.RegisterKey("space", "L3");
        _input.Press(KeyCode.Space);
        Frame();
        _input.Release(KeyCode.Space);
        Frame();
        Assert.Equal(["L2", "L3"], _delivered.Select(d => d.Listener));
    }

    [Fact]
    public void Six_quick_taps_each_released_before_the_next_frame_reach_the_listener_six_times()
    {
        _module.RegisterKey("f8", "debug");

        for (int tap = 0; tap < 6; tap++)
        {
            _input.Tap(KeyCode.F8);
            Frame();
        }
        // A key changes once a frame, so taps quicker than every other frame are late, not lost.
        for (int i = 0; i < 8; i++)
        {
            Frame();
        }

        Assert.Equal(6, _delivered.Count(d => d.Listener == "debug"));
    }
}
