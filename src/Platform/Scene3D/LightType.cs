namespace Platform.Scene3D;

/// <summary>How a <see cref="Light"/> lights the scene.</summary>
public enum LightType
{
    /// <summary>From an infinite distance along the node's forward axis.</summary>
    Directional,

    /// <summary>From the node's position in every direction, fading out at its range.</summary>
    Point,

    /// <summary>From the node's position in a cone about its forward axis, fading out at its range.</summary>
    Spot,

    /// <summary>Everywhere alike, from no direction.</summary>
    Ambient,
}
