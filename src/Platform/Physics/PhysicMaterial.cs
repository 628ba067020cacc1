namespace Platform.Physics;

/// <summary>A collider's surface: how it bounces and how it grips.</summary>
public sealed class PhysicMaterial
{
    public float bounciness;

    public float staticFriction = 0.6f;

    public float dynamicFriction = 0.6f;
}
