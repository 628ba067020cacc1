namespace Host.UI;

/// <summary>
/// A grid that lays its children out along a curve. The curved grid component implements it, so
/// the scripts' facade can lay one out again without knowing its layout.
/// </summary>
public interface IGridCurve
{
    /// <summary>Places the active children along the curve now.</summary>
    void Reposition();
}
