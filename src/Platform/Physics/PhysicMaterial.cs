namespace Platform.Physics;

/// <summary>A collider's surface: how it bounces and how it grips. A template writes it as a record.</summary>
[Serializable]
public sealed class PhysicMaterial
{
    public float bounciness;

    public float staticFriction = 0.6f;

    public float dynamicFriction = 0.6f;
}
