using Platform.Engine;
using Platform.Rendering;
using Platform.Skeleton;

namespace Host.UI;

// Renderers, particles, skeletons and the curved grid. Each member does nothing (or answers
// nothing) when its node or component is missing, so a view without the effect still runs the
// script that drives it.
public sealed partial class UITools
{
    // Renderers and particles

    /// <summary>The sorting order of the node's mesh renderer; nothing without one.</summary>
    public static void SetSortingOrder(Node? obj, int order)
    {
        var renderer = RendererOf(obj);
        if (renderer is not null)
        {
            renderer.sortingOrder = order;
        }
    }

    /// <summary>The render queue of the mesh renderer's own first material; nothing without one.</summary>
    public static void SetMeshRenderQueue(Node? obj, int renderQ)
    {
        var material = RendererOf(obj)?.material;
        if (material is not null)
        {
            material.renderQueue = renderQ;
        }
    }

    /// <summary>The render queue of every one of the mesh renderer's own materials; nothing without one.</summary>
    public static void SetMeshRenderQueues(Node? obj, int renderQ)
    {
        var renderer = RendererOf(obj);
        if (renderer is null)
        {
            return;
        }
        var materials = renderer.materials;
        for (int i = 0; i < materials.Length; i++)
        {
            materials[i].renderQueue = renderQ;
        }
    }

    /// <summary>One constant start colour for the particle system; nothing when there is none.</summary>
    public static void SetParticleStartColor(IParticleSystem? ps, ColorF color)
    {
        if (ps is not null && (ps is not EngineObject o || o.IsAlive))
        {
            ps.startColor = color;
        }
    }

    // Skeletal animation

    /// <summary>Plays the animation on the track; null when the node, its skeleton or the skeleton's state is missing.</summary>
    public static ISkeletonTrackEntry? PlaySkeletonAnim(Node? obj, int trackIndex, string animationName, bool loop) =>
        SkeletonOf(obj)?.AnimationState?.SetAnimation(trackIndex, animationName, loop);

    /// <summary>Mixes the track out to the empty animation; nothing when the skeleton or its state is missing.</summary>
    public static void StopSkeletonAnim(Node? obj, int trackIndex, float mixDuration) =>
        SkeletonOf(obj)?.AnimationState?.SetEmptyAnimation(trackIndex, mixDuration);

    /// <summary>Queues the animation on the track after delay seconds; null when the node has no skeleton.</summary>
    /// <exception cref="InvalidOperationException">The skeleton has no animation state yet.</exception>
    public static ISkeletonTrackEntry? AddSkeletonAnim(Node? obj, int trackIndex, string animName, bool loop, float delay)
    {
        var skeleton = SkeletonOf(obj);
        if (skeleton is null)
        {
            return null;
        }
        var state = skeleton.AnimationState ?? throw new InvalidOperationException("The skeleton on " + obj!.Name + " has no animation state.");
        return state.AddAnimation(trackIndex, animName, loop, delay);
    }

    /// <summary>When the entry's animation ends, in seconds.</summary>
    public static float SkeletonAnimTime(ISkeletonTrackEntry entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        return entry.AnimationEnd;
    }

    /// <summary>The skeleton's current animation name; "" when the node has no skeleton.</summary>
    public static string GetSkeletonAnimName(Node? obj) => SkeletonOf(obj)?.AnimationName ?? string.Empty;

    // Layout

    /// <summary>Lays the node's curved grid out again; nothing when it has none.</summary>
    public static void GridCurve_Reposition(Node? go) => Live<IGridCurve>(go)?.Reposition();

    static MeshRenderer? RendererOf(Node? obj) => Live<MeshRenderer>(obj);

    static ISkeletonAnimation? SkeletonOf(Node? obj) => Live<ISkeletonAnimation>(obj);

    static T? Live<T>(Node? node) where T : class => node is { IsAlive: true } ? node.GetComponent<T>() : null;
}
