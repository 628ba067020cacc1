using System.Numerics;
using Platform.Scripting;

namespace Platform.Particles;

/// <summary>
/// One live particle as <see cref="ParticleSystem.GetParticles"/> hands it out: position and
/// velocity in the emitter's simulation space, and its lifetime. A particle whose remaining
/// lifetime is 0 or less when it is given back dies at the next step.
/// </summary>
[ScriptVisible]
public struct Particle
{
    /// <summary>Units of the simulation space.</summary>
    public Vector3 position;

    /// <summary>Units of the simulation space a second.</summary>
    public Vector3 velocity;

    /// <summary>Seconds the particle lives in all.</summary>
    public float startLifetime;

    /// <summary>Seconds left before it dies.</summary>
    public float remainingLifetime;
}
