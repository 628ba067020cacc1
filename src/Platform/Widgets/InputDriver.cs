using System.Numerics;
using Platform.Engine;

namespace Platform.Widgets;

/// <summary>
/// Drives the one touch and the keyboard frame by frame for tests and tools: each step sets the
/// simulated devices and runs one or more frames on the engine, so the dispatcher sees exactly the
/// sequence a hand on a mouse would make. Steps chain: <c>driver.MoveTo(button).Press().Release()</c>.
/// </summary>
public sealed class InputDriver
{
    readonly EngineHost _host;

    public InputDriver(EngineHost host, double frameSeconds = 1.0 / 30)
    {
        _host = host;
        FrameSeconds = frameSeconds;
        Input.Source = Source;
    }

    public SimulatedInput Source { get; } = new();

    public double FrameSeconds { get; }

    /// <summary>The screen point (pixels from the top-left) of a local point of the node, through the main UI camera.</summary>
    public static Vector2 ScreenPointOf(Node node, Vector3 local = default)
    {
        var camera = UICamera.mainCamera ?? throw new InvalidOperationException("No UI camera is enabled.");
        return camera.WorldToScreenPoint(Vector3.Transform(local, node.LocalToWorld));
    }

    public InputDriver Frames(int count = 1)
    {
        _host.Step(FrameSeconds, count);
        return this;
    }

    /// <summary>Runs frames until about that much time has passed.</summary>
    public InputDriver Wait(double seconds) => Frames(Math.Max(1, (int)Math.Ceiling(seconds / FrameSeconds)));

    public InputDriver MoveTo(Vector2 screen)
    {
        Source.PointerPosition = screen;
        return Frames();
    }

    public InputDriver MoveTo(Node node, Vector3 local = default) => MoveTo(ScreenPointOf(node, local));

    public InputDriver Press()
    {
        Source.Press(KeyCode.Mouse0);
        return Frames();
    }

    public InputDriver Release()
    {
        Source.Release(KeyCode.Mouse0);
        return Frames();
    }

    public InputDriver Click(Vector2 screen) => MoveTo(screen).Press().Release();

    public InputDriver Click(Node node) => Click(ScreenPointOf(node));

    /// <summary>Press at from, move to to in equal steps (one frame each), release there.</summary>
    public InputDriver Drag(Vector2 from, Vector2 to, int steps = 5)
    {
        MoveTo(from).Press();
        for (int i = 1; i <= steps; i++)
        {
            MoveTo(Vector2.Lerp(from, to, (float)i / steps));
        }
        return Release();
    }

    public InputDriver Scroll(float delta)
    {
        Source.Scroll(delta);
        return Frames();
    }

    /// <summary>Key down for one frame, up the next.</summary>
    public InputDriver Key(KeyCode key)
    {
        Source.Press(key);
        Frames();
        Source.Release(key);
        return Frames();
    }

    public InputDriver Type(string text)
    {
        Source.Type(text);
        return Frames();
    }
}
