using System.Numerics;
using Platform.Engine;
using Platform.Scripting;

namespace Platform.Widgets;

/// <summary>
/// Eases its node's local position to <see cref="target"/>: each frame covers
/// 1 - e^(-strength·dt) of what is left, then it snaps, disables itself and calls
/// <see cref="onFinished"/>. Layouts that animate their cells use it; disabling it pauses the move,
/// enabling it again resumes it towards the (possibly changed) target. With
/// <see cref="updateScrollView"/> the scroll view above the node has its content bounds refreshed
/// while it moves. Main thread only.
/// </summary>
[ScriptVisible]
public sealed class SpringPosition : Behaviour
{
    public delegate void OnFinished();

    // Closer than this (squared design units) the move is over.
    const float SnapDistanceSquared = 0.0001f;

    [TemplateField]
    public Vector3 target;

    [TemplateField]
    public float strength = 10f;

    /// <summary>Frame time unscaled by the time scale.</summary>
    [TemplateField]
    public bool ignoreTimeScale;

    /// <summary>Tell the scroll view above the node that its content moved.</summary>
    [TemplateField]
    public bool updateScrollView;

    public OnFinished? onFinished;

    /// <summary>Starts (or retargets) the node's spring; answers it.</summary>
    public static SpringPosition Begin(Node node, Vector3 position, float strength)
    {
        ArgumentNullException.ThrowIfNull(node);
        var spring = node.GetComponent<SpringPosition>() ?? node.AddComponent<SpringPosition>();
        spring.target = position;
        spring.strength = strength;
        spring.onFinished = null;
        spring.Enabled = true;
        return spring;
    }

    /// <inheritdoc/>
    protected override void Update()
    {
        float dt = ignoreTimeScale ? Time.UnscaledDeltaTime : Time.DeltaTime;
        var from = Node.LocalPosition;
        var next = Vector3.Lerp(from, target, 1f - MathF.Exp(-strength * dt));
        bool done = (target - next).LengthSquared() < SnapDistanceSquared;
        Node.LocalPosition = done ? target : next;
        if (updateScrollView)
        {
            Node.Parent?.GetComponentInParent<ScrollView>()?.onMove?.Invoke();
        }
        if (done)
        {
            Enabled = false;
            onFinished?.Invoke();
        }
    }
}
