namespace Host.UI;

/// <summary>The axis a curved list scrolls along.</summary>
public enum GridCurveMovement
{
    Horizontal = 0,
    Vertical = 1,
}
