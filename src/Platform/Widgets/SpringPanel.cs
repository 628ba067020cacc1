using System.Numerics;
using Platform.Engine;
using Platform.Scripting;

namespace Platform.Widgets;

/// <summary>
/// Eases a panel's node to a local position, offsetting its clip back as it goes (so the content
/// slides under a still clip), then disables itself and calls <see cref="onFinished"/>. Each frame
/// covers 1 - e^(-strength·dt) of what is left, in unscaled time.
/// </summary>
[ScriptVisible]
public sealed class SpringPanel : Behaviour
{
    public delegate void OnFinished();

    [TemplateField]
    public Vector3 target;

    [TemplateField]
    public float strength = 10f;

    public OnFinished? onFinished;

    /// <summary>Starts (or retargets) the node's spring; answers it.</summary>
    public static SpringPanel Begin(Node go, Vector3 pos, float strength)
    {
        var spring = go.GetComponent<SpringPanel>() ?? go.AddComponent<SpringPanel>();
        spring.target = pos;
        spring.strength = strength;
        spring.Enabled = true;
        return spring;
    }

    /// <inheritdoc/>
    protected override void Update()
    {
        float dt = Time.UnscaledDeltaTime;
        var from = Node.LocalPosition;
        float t = 1f - MathF.Exp(-strength * dt);
        var next = Vector3.Lerp(from, target, t);
        bool done = (target - next).LengthSquared() < 0.01f;
        if (done)
        {
            next = target;
        }
        Node.LocalPosition = next;
        var panel = Node.GetComponent<Panel>();
        if (panel is not null)
        {
            panel.clipOffset -= new Vector2(next.X - from.X, next.Y - from.Y);
            panel.NotifyClipMoved();
        }
        Node.GetComponent<ScrollView>()?.onMove?.Invoke();
        if (done)
        {
            Enabled = false;
            onFinished?.Invoke();
        }
    }
}
