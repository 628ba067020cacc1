using System.Globalization;
using Host.UI;
using Platform.Engine;
using Platform.Rendering;
using Platform.Widgets;

namespace Host.Tests.UI;

/// <summary>
/// A headless UI at 1920 × 1080 (a design unit is a pixel) with the root's input dispatcher and a
/// synthetic pointer, and a recorder on the three static callbacks of the event relay. A call is
/// recorded as "1|id|value", "2|id|node|value" or "V|id|node|x|y"; engine objects by name.
/// </summary>
public sealed class UIEventFixture : IDisposable
{
    public UIEventFixture()
    {
        EngineLog.Enabled = true;
        Host = EngineHost.CreateHeadless();
        Platform.Rendering.Screen.SetSize(1920, 1080);
        Root = new Node("UIRoot") { Layer = 5 };
        Root.AddComponent<Platform.Widgets.UIRoot>();
        var cameraNode = Child(Root, "UICamera");
        cameraNode.AddComponent<Camera>().cullingMask = 1 << 5;
        Driver = new InputDriver(Host);
        Driver.Frames();
        Log = EngineLog.Capture();
        UIEventHandle.objectHandle += OnObject;
        UIEventHandle.object2Handle += OnObject2;
        UIEventHandle.objectVector2Handle += OnVector;
    }

    public EngineHost Host { get; }

    public Node Root { get; }

    public InputDriver Driver { get; }

    public LogCapture Log { get; }

    public List<string> Calls { get; } = new();

    public Node Child(Node parent, string name)
    {
        var n = new Node(name) { Layer = parent.Layer };
        n.SetParent(parent, keepWorld: false);
        return n;
    }

    /// <summary>A node with a 200 × 100 box collider at a design position below the root.</summary>
    public Node Target(string name = "Target", float x = 0, float y = 0)
    {
        var node = Child(Root, name);
        node.LocalPosition = new System.Numerics.Vector3(x, y, 0);
        node.AddComponent<BoxCollider>().size = new System.Numerics.Vector3(200, 100, 0);
        return node;
    }

    /// <summary>The screen pixel of a design position.</summary>
    public static System.Numerics.Vector2 Screen(float x, float y) => new(960 + x, 540 - y);

    public static string Format(object? value) => value switch
    {
        null => "null",
        Component c => c.GetType().Name + ":" + c.Name,
        EngineObject o => o.Name,
        float f => f.ToString(CultureInfo.InvariantCulture),
        _ => Convert.ToString(value, CultureInfo.InvariantCulture) ?? "null",
    };

    void OnObject(int id, object? value) => Calls.Add($"1|{id}|{Format(value)}");

    void OnObject2(int id, Node go, object? value) => Calls.Add($"2|{id}|{go.Name}|{Format(value)}");

    void OnVector(int id, Node go, float x, float y) => Calls.Add($"V|{id}|{go.Name}|{Format(x)}|{Format(y)}");

    public void Dispose()
    {
        UIEventHandle.objectHandle -= OnObject;
        UIEventHandle.object2Handle -= OnObject2;
        UIEventHandle.objectVector2Handle -= OnVector;
        Log.Dispose();
        Platform.Rendering.Screen.SetSize(1920, 1080);
    }
}
