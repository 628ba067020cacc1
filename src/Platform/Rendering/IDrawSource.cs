using System.Numerics;
using Platform.Engine;

namespace Platform.Rendering;

/// <summary>
/// Something that puts draws into a camera's pass: a UI panel, a mesh renderer. Sources are called
/// once per camera that sees their node's layer, during the drawing phase, main thread only.
/// </summary>
public interface IDrawSource
{
    /// <summary>The node whose layer the cameras test.</summary>
    Node Node { get; }

    /// <summary>Adds this source's draws for one camera; <paramref name="worldToScreen"/> maps world space to pixels.</summary>
    void Submit(DrawList list, Camera camera, in Matrix4x4 worldToScreen);
}
