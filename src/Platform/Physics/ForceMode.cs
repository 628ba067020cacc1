namespace Platform.Physics;

/// <summary>How <see cref="RigidBody.AddForce(System.Numerics.Vector3, ForceMode)"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons, spread over the next step.</summary>
    Force,

    /// <summary>An acceleration over the next step, whatever the mass.</summary>
    Acceleration,

    /// <summary>A momentum change at once: the vector divided by the mass joins the velocity.</summary>
    Impulse,

    /// <summary>A velocity change at once, whatever the mass.</summary>
    VelocityChange,
}
