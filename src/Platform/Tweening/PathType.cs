namespace Platform.Tweening;

/// <summary>The shape of a path between its waypoints.</summary>
public enum PathType
{
    /// <summary>Straight segments from waypoint to waypoint.</summary>
    Linear,

    /// <summary>A Catmull-Rom curve through every waypoint, sampled at the path's resolution per segment.</summary>
    CatmullRom,
}
