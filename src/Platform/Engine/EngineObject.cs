using Platform.Scripting;

namespace Platform.Engine;

/// <summary>
/// Base of everything the engine owns: nodes, components and assets. A destroyed object compares
/// equal to null, so host code's "is it there" tests read a destroyed object as none.
/// </summary>
[ScriptVisible]
public abstract class EngineObject
{
    static int s_nextId;

    bool _destroyed;
    bool _beingDestroyed;

    protected EngineObject(string name)
    {
        InstanceId = Interlocked.Increment(ref s_nextId);
        Name = name;
    }

    /// <summary>Non-zero, unique in the process, stable for the object's life.</summary>
    public int InstanceId { get; }

    public virtual string Name { get; set; }

    /// <summary>What the engine leaves out for this object (kept for the tools and content that set it).</summary>
    public HideFlags hideFlags { get; set; }

    /// <summary>False once the object has been destroyed.</summary>
    public bool IsAlive => !_destroyed;

    /// <summary>True for null and for a destroyed object.</summary>
    public static bool IsNone(EngineObject? o) => o is null || o._destroyed;

    /// <summary>Destroys the object at the end of the current frame (at once when no frame is running).</summary>
    public static void Destroy(EngineObject? o)
    {
        if (IsNone(o))
        {
            return;
        }
        World.QueueDestroy(o!);
    }

    /// <summary>
    /// Destroys the object at the end of the first frame by which <paramref name="t"/> seconds of
    /// scaled time have passed; 0 or less is <see cref="Destroy(EngineObject?)"/>.
    /// </summary>
    public static void Destroy(EngineObject? o, float t)
    {
        if (IsNone(o))
        {
            return;
        }
        if (!(t > 0f))
        {
            World.QueueDestroy(o!);
            return;
        }
        World.QueueTimedDestroy(o!, Time.TimeSinceStart + t);
    }

    /// <summary>Destroys the object now.</summary>
    public static void DestroyImmediate(EngineObject? o)
    {
        if (IsNone(o))
        {
            return;
        }
        o!.DestroyNow();
    }

    internal abstract void DestroyNow();

    internal void MarkDestroyed() => _destroyed = true;

    /// <summary>
    /// True from the start of a destroy until it ends. Destroy hooks run in that window and may ask to
    /// destroy the object (or an ancestor) again; such a request is then a no-op rather than a second,
    /// re-entrant destroy of the same tree.
    /// </summary>
    internal bool IsBeingDestroyed => _beingDestroyed;

    internal void MarkBeingDestroyed() => _beingDestroyed = true;

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aNone = IsNone(a);
        bool bNone = IsNone(b);
        if (aNone || bNone)
        {
            return aNone && bNone;
        }
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    /// <summary>Identity, so destroyed objects stay distinct keys in maps.</summary>
    public override bool Equals(object? obj) => ReferenceEquals(this, obj);

    public override int GetHashCode() => InstanceId;

    public override string ToString() => Name;
}
