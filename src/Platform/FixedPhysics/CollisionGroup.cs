namespace Platform.FixedPhysics;

/// <summary>A collision group: bodies name one, and the group-pair table gives rules per pair of groups.</summary>
public sealed class CollisionGroup
{
    static int s_nextId;

    public CollisionGroup() => Id = Interlocked.Increment(ref s_nextId);

    /// <summary>Unique in the process; pairs of groups are keyed by it.</summary>
    public int Id { get; }

    public override string ToString() => $"CollisionGroup {Id}";
}
