using Platform.Particles;

namespace Host.UI;

/// <summary>
/// Advances the particle systems on its node and below it (inactive ones included, as found at
/// creation) by real time every frame, so effects keep playing while the game is slowed or
/// stopped. Main thread only.
/// </summary>
public sealed class TimeScaleIndependentParticleSystem : TimeScaleIndependentUpdate
{
    /// <summary>The systems it drives, found at creation.</summary>
    public ParticleSystem[] particleSystems = [];

    /// <summary>Creation: the clock is read and the systems below the node are found.</summary>
    protected override void Awake()
    {
        base.Awake();
        particleSystems = Node.GetComponentsInChildren<ParticleSystem>(includeInactive: true).ToArray();
    }

    /// <summary>Per-frame phase: the real-time measure, then each system simulates that much more.</summary>
    protected override void Update()
    {
        base.Update();
        float dt = deltaTime;
        for (int i = 0; i < particleSystems.Length; i++)
        {
            var system = particleSystems[i];
            if (system.IsAlive)
            {
                system.Simulate(dt, withChildren: false, restart: false);
            }
        }
    }
}
