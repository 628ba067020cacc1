namespace Platform.Physics;

/// <summary>
/// A component told when its body (or, for a collider without a body, its collider) starts
/// touching another. Called inside the physics step of a fixed step, after the velocities were
/// solved; <see cref="Platform.Engine.Time.FixedTime"/> is that step's time.
/// </summary>
public interface ICollisionReceiver
{
    void OnCollisionEnter(Collision collision);
}
