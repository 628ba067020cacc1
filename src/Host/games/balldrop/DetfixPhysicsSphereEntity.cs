using ConversionHelper;
using Platform.Engine;
using Platform.FixedPhysics;
using Platform.Physics;

namespace Host.Games.BallDrop;

/// <summary>A sphere body made from the node's sphere collider.</summary>
public sealed class DetfixPhysicsSphereEntity : DetfixPhysicsBaseEntity
{
    SphereCollider? _sphereCollider;

    /// <summary>The radius: the collider's, with no scale applied.</summary>
    public float ridus = 1.0f;

    protected override void LoadDataFromSceneCollider()
    {
        _sphereCollider = Node.GetComponent<SphereCollider>();
        if (_sphereCollider is null)
        {
            EngineLog.Error($"Detfix: '{Node.Name}' has a sphere body but no sphere collider.");
            return;
        }
        isTrigger = _sphereCollider.isTrigger;
        ridus = _sphereCollider.radius;
        center = _sphereCollider.center;
        phyMat = _sphereCollider.material;
    }

    /// <summary>Radius and mass by the decimal route, then the back-reference; the orientation comes with the first pose sync.</summary>
    protected override void CreateEntity()
    {
        if (_sphereCollider is null)
        {
            return;
        }
        var radius = Fixed64.FromFloatDecimal(ridus);
        if (radius <= Fixed64.Zero)
        {
            EngineLog.Error($"Detfix: '{Node.Name}' has a sphere collider of radius {ridus}; no body is made.");
            return;
        }
        var position = InitialPosition();
        var body = DynamicMass() is { } bodyMass
            ? new SphereBody(position, radius, bodyMass)
            : new SphereBody(position, radius);
        LinkBody(body);
    }
}
