using Platform.Engine;

namespace Platform.Rendering;

/// <summary>
/// A component that draws geometry of its own with materials rather than through a UI panel
/// (particle emitters, skeletons): its materials, whose render queues place it among the camera's
/// draws, its order within a queue, a property block drawn on top of the materials, and a notice
/// raised just before it draws. Effects that tie such renderers into the widgets' order or clip
/// them to panels work through this. Main thread only.
/// </summary>
public interface IRenderer
{
    Node Node { get; }

    /// <summary>Order among draws of one render queue; higher draws later.</summary>
    int sortingOrder { get; set; }

    /// <summary>How many materials the renderer draws with, as assigned.</summary>
    int sharedMaterialCount { get; }

    /// <summary>A material as assigned (shared with others that were given it).</summary>
    Material GetSharedMaterial(int index);

    /// <summary>The first material as assigned, or null.</summary>
    Material? sharedMaterial { get; }

    /// <summary>
    /// The renderer's own copy of its first material, made on the first read and drawn from then
    /// on, so a change made through it reaches this renderer alone; null when it has no material.
    /// </summary>
    Material? material { get; }

    /// <summary>Raised just before the renderer draws for a camera, before it reads its materials.</summary>
    event Action? WillRender;

    /// <summary>Draws with a copy of these values over the materials' own; null drops them.</summary>
    void SetPropertyBlock(MaterialPropertyBlock? block);

    /// <summary>Copies the values the renderer draws with over its materials into the block.</summary>
    void GetPropertyBlock(MaterialPropertyBlock block);
}
