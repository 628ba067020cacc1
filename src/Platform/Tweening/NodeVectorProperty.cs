namespace Platform.Tweening;

/// <summary>Which vector of a node a <see cref="VectorTween"/> moves.</summary>
internal enum NodeVectorProperty
{
    None,
    Position,
    LocalPosition,
    LocalScale,
}
