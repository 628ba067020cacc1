namespace Platform.FixedPhysics;

/// <summary>Raised during a step's position stage for each body that the stage moved.</summary>
public delegate void PoseUpdatedHandler(FixedBody body);
