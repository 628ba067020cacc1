namespace Platform.Scene3D;

/// <summary>
/// The built-in meshes a <see cref="ShapeRenderer"/> draws, each centred on its node and one unit
/// across, so the node's scale gives its size.
/// </summary>
public enum PrimitiveShape
{
    /// <summary>A cube with sides of 1.</summary>
    Cube,

    /// <summary>A sphere of diameter 1.</summary>
    Sphere,

    /// <summary>An upright cylinder of diameter 1 and height 1.</summary>
    Cylinder,

    /// <summary>An upright cone of diameter 1 and height 1, its point up.</summary>
    Cone,

    /// <summary>A flat square of side 1 lying in the XZ plane, facing up.</summary>
    Plane,

    /// <summary>The upper half of a sphere of diameter 1, its flat side at the node.</summary>
    HemiSphere,
}
