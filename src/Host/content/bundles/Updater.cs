using Platform.Engine;

namespace Parcelio;

/// <summary>
/// The bundle framework's per-frame driver: one component on the node "Updater", kept across scene
/// loads, made on first need. Each frame it notes the time, then advances the framework's work in a
/// fixed order: loading handles, running operations, small waits. Long loops of the framework
/// check <see cref="busy"/> after each item and carry on in the next frame. When it goes, so does
/// all of that work, and every open bundle is closed with what was loaded from it.
/// </summary>
public sealed class Updater : Behaviour
{
    public const string NodeName = "Updater";

    static Updater? s_instance;
    static float s_frameStart;
    static float s_slice = 0.01f;

    /// <summary>Real seconds of work the framework may do in one frame.</summary>
    public float maxUpdateTimeSlice = 0.01f;

    /// <summary>
    /// This frame's slice is used up. Real time comes from the engine's clock, so a test clock that
    /// moves on each reading exercises the carry-over without a real wait.
    /// </summary>
    public static bool busy => Time.RealtimeSinceStartup - s_frameStart >= s_slice;

    /// <summary>The running updater, or null when none exists.</summary>
    public static Updater? Instance => EngineObject.IsNone(s_instance) ? null : s_instance;

    /// <summary>The updater, made on a new kept node when none exists.</summary>
    public static Updater Ensure()
    {
        if (!EngineObject.IsNone(s_instance))
        {
            return s_instance!;
        }
        if (s_instance is not null)
        {
            // The engine that owned the last updater is gone without destroying it (a fresh engine
            // world), so whatever it was running belongs to nobody now.
            DropAll(closeBundles: false);
            s_instance = null;
        }
        var found = Objects.FindActive<Updater>();
        if (found is not null)
        {
            s_instance = found;
            return found;
        }
        var node = new Node(NodeName);
        var created = node.AddComponent<Updater>();
        node.MarkKeepAcrossLoads();
        s_instance = created;
        return created;
    }

    protected override void Awake()
    {
        if (EngineObject.IsNone(s_instance))
        {
            s_instance = this;
        }
    }

    /// <summary>Per-frame phase: the framework's whole frame of work, in its fixed order.</summary>
    protected override void Update()
    {
        if (!ReferenceEquals(s_instance, this))
        {
            return;
        }
        s_slice = maxUpdateTimeSlice;
        s_frameStart = Time.RealtimeSinceStartup;
        Loadable.UpdateAll();
        Operation.UpdateAll();
        FrameworkWait.UpdateAll();
    }

    /// <summary>Destroy hook: the framework's running work goes with its driver.</summary>
    protected override void OnDestroy()
    {
        if (ReferenceEquals(s_instance, this))
        {
            DropAll(closeBundles: true);
            s_instance = null;
        }
    }

    static void DropAll(bool closeBundles)
    {
        Loadable.ClearAll(closeBundles);
        Operation.ClearAll();
        FrameworkWait.ClearAll();
    }
}
