namespace Platform.Engine;

/// <summary>A key or mouse button going down or up, as a device reported it.</summary>
public readonly record struct KeyChange(KeyCode Key, bool Down);
