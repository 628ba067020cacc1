using System.Numerics;
using Platform.Engine;
using Platform.Widgets;

namespace Platform.Tests.Widgets;

/// <summary>
/// A headless UI at 1920 × 1080 (a design unit is a pixel, design (0, 0) at the screen's centre)
/// with the root's input dispatcher running and a synthetic pointer, plus helpers that place
/// pointer targets whose events go into one shared log.
/// </summary>
internal sealed class InputFixture
{
    public InputFixture()
    {
        Widgets = new WidgetFixture();
        Driver = new InputDriver(Widgets.Host);
        Driver.Frames();
    }

    public WidgetFixture Widgets { get; }

    public InputDriver Driver { get; }

    public List<string> Log { get; } = new();

    public Node Root => Widgets.Root;

    /// <summary>A node with a box collider of that size at a design position, recording into <see cref="Log"/>.</summary>
    public InputRecorder AddTarget(string name, Vector2 position, Vector2? size = null, Node? parent = null)
    {
        var node = WidgetFixture.Child(name, parent ?? Root);
        node.LocalPosition = new Vector3(position, 0);
        var collider = node.AddComponent<BoxCollider>();
        var s = size ?? new Vector2(200, 100);
        collider.size = new Vector3(s, 0);
        var recorder = node.AddComponent<InputRecorder>();
        recorder.Log = Log;
        return recorder;
    }

    /// <summary>The screen pixel of a design position (y up from the centre → y down from the top).</summary>
    public static Vector2 Screen(float x, float y) => new(960 + x, 540 - y);
}
