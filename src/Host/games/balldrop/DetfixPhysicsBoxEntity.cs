using System.Numerics;
using Platform.Engine;
using Platform.FixedPhysics;
using Platform.Widgets;

namespace Host.Games.BallDrop;

/// <summary>A box body made from the node's box collider.</summary>
public sealed class DetfixPhysicsBoxEntity : DetfixPhysicsBaseEntity
{
    BoxCollider? _boxCollider;
    Vector3 _size = Vector3.One;

    /// <summary>The box's sizes: the collider's size times the node's own local scale.</summary>
    public Vector3 Size => _size;

    /// <summary>Size × the node's local scale, axis by axis (the parents' scale does not enter).</summary>
    protected override void LoadDataFromSceneCollider()
    {
        _boxCollider = Node.GetComponent<BoxCollider>();
        if (_boxCollider is null)
        {
            EngineLog.Error($"Detfix: '{Node.Name}' has a box body but no box collider.");
            return;
        }
        isTrigger = _boxCollider.isTrigger;
        var size = _boxCollider.size;
        var scale = Node.LocalScale;
        _size = new Vector3(size.X * scale.X, size.Y * scale.Y, size.Z * scale.Z);
        center = _boxCollider.center;
        phyMat = _boxCollider.material;
    }

    /// <summary>Sizes and mass by the decimal route; then the node's world rotation and the back-reference.</summary>
    protected override void CreateEntity()
    {
        if (_boxCollider is null)
        {
            return;
        }
        var position = InitialPosition();
        // A mirrored node (negative scale) still makes a box of positive size.
        var width = Fixed64.FromFloatDecimal(MathF.Abs(_size.X));
        var height = Fixed64.FromFloatDecimal(MathF.Abs(_size.Y));
        var length = Fixed64.FromFloatDecimal(MathF.Abs(_size.Z));
        var body = DynamicMass() is { } bodyMass
            ? new BoxBody(position, width, height, length, bodyMass)
            : new BoxBody(position, width, height, length);
        body.Orientation = WorldOrientation();
        LinkBody(body);
    }
}
